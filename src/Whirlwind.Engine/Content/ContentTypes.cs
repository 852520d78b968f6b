using System.Reflection;

namespace Whirlwind.Engine;

/// <summary>
/// The component and asset classes content may name: public, concrete classes derived from <see cref="Component"/>
/// or <see cref="Asset"/> in the engine, in the assemblies each host registers in its composition root
/// (<see cref="Content.RegisterAssembly"/>), and in loaded assemblies that reference the engine (test and tool code).
/// Found by short class name (game classes may stand in no namespace) or by full name. A type that fails to load is
/// reported on the debug log, never silently left out.
/// </summary>
internal static class ContentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();   // indexed
    private static readonly HashSet<Assembly> Examined = new();  // looked at once, whether indexed or not
    private static readonly List<Assembly> Registered = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static bool _scannedEngine;
    private static int _loadedAssemblyCount;

    private static readonly string EngineName = typeof(Component).Assembly.GetName().Name!;

    /// <summary>Adds an assembly whose classes content may name.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Registered.Contains(assembly)) Registered.Add(assembly);
            Index(assembly);
        }
    }

    /// <summary>
    /// The class called <paramref name="name"/> that derives from <paramref name="baseType"/>; null with a fault text
    /// when there is none or the short name is ambiguous.
    /// </summary>
    public static Type? Find(string name, Type baseType, out string? fault)
    {
        lock (Gate)
        {
            EnsureScanned();
            var found = Candidates(name, baseType);
            if (found.Count == 0 && AppDomain.CurrentDomain.GetAssemblies().Length != _loadedAssemblyCount)
            {
                ScanLoaded();
                found = Candidates(name, baseType);
            }
            if (found.Count == 1) { fault = null; return found[0]; }
            var kind = baseType == typeof(Asset) ? "asset" : "component";
            if (found.Count == 0) { fault = $"unknown {kind} type \"{name}\""; return null; }
            var names = new List<string>();
            foreach (var t in found) names.Add(t.FullName ?? t.Name);
            names.Sort(StringComparer.Ordinal);
            fault = $"{kind} type \"{name}\" is ambiguous ({string.Join(", ", names)}); write the full name";
            return null;
        }
    }

    private static List<Type> Candidates(string name, Type baseType)
    {
        var list = new List<Type>();
        if (ByName.TryGetValue(name, out var types))
            foreach (var t in types)
                if (baseType.IsAssignableFrom(t) && !list.Contains(t)) list.Add(t);
        return list;
    }

    private static void EnsureScanned()
    {
        if (!_scannedEngine)
        {
            _scannedEngine = true;
            Index(typeof(Component).Assembly);
            ScanLoaded();
        }
    }

    private static void ScanLoaded()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        _loadedAssemblyCount = loaded.Length;
        foreach (var a in loaded)
            if (Examined.Add(a) && !a.IsDynamic && ReferencesEngine(a)) Index(a);
    }

    private static bool ReferencesEngine(Assembly a)
    {
        foreach (var r in a.GetReferencedAssemblies())
            if (r.Name == EngineName) return true;
        return false;
    }

    private static void Index(Assembly assembly)
    {
        if (!Scanned.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            // Content naming a missing type would otherwise fail later as "unknown type", far from the cause.
            types = e.Types;
            var assemblyName = assembly.GetName().Name;
            foreach (var fault in e.LoaderExceptions)
                if (fault is not null) DebugLog.Error($"Content types: a type in {assemblyName} failed to load: {fault.Message}");
        }
        foreach (var t in types)
        {
            if (t is null || !t.IsClass || t.IsAbstract || !t.IsVisible || t.ContainsGenericParameters) continue;
            if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
            Add(t.Name, t);
            if (t.FullName is { } full && full != t.Name) Add(full, t);
        }
    }

    private static void Add(string name, Type t)
    {
        if (!ByName.TryGetValue(name, out var list)) ByName[name] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
