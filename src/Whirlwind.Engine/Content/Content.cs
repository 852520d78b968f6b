using System.Reflection;
using System.Text.Json;

namespace Whirlwind.Engine;

/// <summary>
/// Loads scenes, templates and assets from JSON files below <see cref="Root"/>.
/// <para>An object has <c>name</c>, <c>layer</c>, <c>active</c>, local <c>position</c>, <c>rotation</c> (Euler degrees
/// [x, y, z] or a quaternion [x, y, z, w]) and <c>scale</c>, <c>components</c> and <c>children</c>. A component is
/// <c>{ "type": "ShortClassName", "enabled": false, field: value, … }</c>; its public and [SerializeField] fields are
/// set by their C# names, fields not given keep their construction defaults. A field whose name is taken by a key
/// ("type", "enabled", "fields") is written inside <c>"fields": { … }</c>, where any field may stand.</para>
/// <para>A child (or the file's root) may be <c>{ "template": "Templates/X", … }</c>: a fresh copy of that template
/// with its own placement, <c>components</c> entries that override the fields of the template's components of that
/// type (the n-th entry of a type matches the n-th such component; a type the object lacks is added),
/// <c>overrides</c> keyed by child path (<c>{ "Visual/Body": { "position": …, "components": […] } }</c>) and extra
/// <c>children</c>.</para>
/// <para>Values: numbers, booleans, strings, enums by name, arrays and lists, nested records as objects,
/// vectors [x, y(, z(, w))], colours [r, g, b(, a)], "#Path/To/Child" or "#Path:Type" for objects of the same file
/// ("#" alone is the file's root), "@Path" for templates (scene object or component fields) and assets (asset fields).</para>
/// <para>An asset file is <c>{ "type": "AssetClass", field: value, … }</c>. Every fault fails the load with one
/// <see cref="ContentException"/>; nothing of a failed load is kept.</para>
/// </summary>
public static partial class Content
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Asset> Assets = new(StringComparer.Ordinal);
    // Loads under way, innermost last: their roots (templates) or instances (assets) are visible to references.
    private static readonly List<FileContext> Loading = new();
    // Cache entries made during the outermost load under way; dropped if that load fails.
    private static readonly List<(bool IsTemplate, string Path)> AddedThisLoad = new();
    private static int _depth;
    private static string _root = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The content folder; setting it forgets every cached template and asset.</summary>
    public static string Root
    {
        get => _root;
        set
        {
            lock (Gate)
            {
                _root = value ?? throw new ArgumentNullException(nameof(value));
                ClearCacheLocked();
            }
        }
    }

    /// <summary>Loads a scene file (path below <see cref="Root"/> without ".json") into a new active scene; hooks run once the whole tree is bound.</summary>
    public static Scene LoadScene(string path)
    {
        SceneObject root;
        lock (Gate) root = Transaction(() => BuildFile(path, null, "$", isTemplate: false));
        var scene = new Scene(LastSegment(path));
        scene.Add(root);
        return scene;
    }

    /// <summary>The inert prototype of a template (cached per path); copy it with <c>Instantiate</c>.</summary>
    public static SceneObject LoadTemplate(string path)
    {
        lock (Gate) return Transaction(() => LoadTemplateCore(path, null, "$"));
    }

    /// <summary>The asset at <paramref name="path"/> (cached per path).</summary>
    public static T LoadAsset<T>(string path) where T : Asset
    {
        lock (Gate) return (T)Transaction(() => LoadAssetCore(path, typeof(T), null, "$"));
    }

    /// <summary>Forgets every cached template and asset; objects already made from them are not affected.</summary>
    public static void ClearCache()
    {
        lock (Gate) ClearCacheLocked();
    }

    /// <summary>The content path a cached template prototype was loaded from, or null when it is not (or no longer) cached.</summary>
    public static string? PathOf(SceneObject prototype)
    {
        lock (Gate)
        {
            foreach (var (path, root) in Templates)
                if (ReferenceEquals(root, prototype)) return path;
            return null;
        }
    }

    /// <summary>Lets content name the component and asset classes of <paramref name="assembly"/>.</summary>
    public static void RegisterAssembly(Assembly assembly) => ContentTypes.Register(assembly ?? throw new ArgumentNullException(nameof(assembly)));

    /// <summary>The asset at <paramref name="path"/> if a file is there, else null; bad content still throws.</summary>
    internal static Asset? TryLoadAsset(string path)
    {
        lock (Gate)
        {
            if (Assets.TryGetValue(path, out var cached)) return cached;
            if (ContentPath.Problem(path) is { } problem) throw new ContentException(ContentPath.FileOf(path), "$", problem);
            var full = ContentPath.Resolve(_root, path)
                ?? throw new ContentException(ContentPath.FileOf(path), "$", $"asset path \"{path}\" leaves the content folder");
            if (!File.Exists(full)) return null;
            return Transaction(() => LoadAssetCore(path, typeof(Asset), null, "$"));
        }
    }

    private static void ClearCacheLocked()
    {
        if (_depth > 0) throw new InvalidOperationException("The content cache cannot be cleared while content is loading.");
        Templates.Clear();
        Assets.Clear();
    }

    private static T Transaction<T>(Func<T> load)
    {
        _depth++;
        try
        {
            return load();
        }
        catch
        {
            if (_depth == 1)
                foreach (var (isTemplate, path) in AddedThisLoad)
                    if (isTemplate) Templates.Remove(path); else Assets.Remove(path);
            throw;
        }
        finally
        {
            _depth--;
            if (_depth == 0) AddedThisLoad.Clear();
        }
    }

    private static SceneObject LoadTemplateCore(string path, FileContext? from, string fromPath)
    {
        if (Templates.TryGetValue(path, out var cached)) return cached;
        foreach (var loading in Loading)
            if (loading.Path == path && loading.IsTemplate)
                return loading.Root ?? throw Fault(from, fromPath, $"template \"{path}\" is used while its own root is still being built ({Chain(path)})");
        var root = BuildFile(path, from, fromPath, isTemplate: true);
        Templates[path] = root;
        AddedThisLoad.Add((true, path));
        return root;
    }

    private static Asset LoadAssetCore(string path, Type wanted, FileContext? from, string fromPath)
    {
        if (!Assets.TryGetValue(path, out var asset))
        {
            foreach (var loading in Loading)
                if (loading.Path == path && loading.Asset is not null) { asset = loading.Asset; break; }
            asset ??= BuildAsset(path, from, fromPath);
        }
        if (!wanted.IsInstanceOfType(asset))
        {
            var fault = $"asset \"{path}\" is a {asset.GetType().Name}, not a {wanted.Name}";
            throw from is null ? new ContentException(ContentPath.FileOf(path), "$.type", fault) : Fault(from, fromPath, fault);
        }
        return asset;
    }

    private static SceneObject BuildFile(string path, FileContext? from, string fromPath, bool isTemplate)
    {
        using var doc = ReadDocument(path, from, fromPath);
        var ctx = new FileContext(path, isTemplate);
        var top = doc.RootElement;
        if (top.ValueKind == JsonValueKind.Object && top.TryGetProperty("type", out var typeName))
            throw from is null
                ? Fault(ctx, "$.type", $"this is an asset file (type {JsonShow(typeName)}), not a {(isTemplate ? "template" : "scene")}")
                : Fault(from, fromPath, $"\"{path}\" is an asset (type {JsonShow(typeName)}), not a template");
        Loading.Add(ctx);
        try
        {
            var root = BuildObject(top, "$", ctx, LastSegment(path));
            BindComponents(ctx);
            NotifyLoaded(ctx);
            return root;
        }
        finally
        {
            Loading.Remove(ctx);
        }
    }

    private static Asset BuildAsset(string path, FileContext? from, string fromPath)
    {
        using var doc = ReadDocument(path, from, fromPath);
        var ctx = new FileContext(path, isTemplate: false);
        var top = doc.RootElement;
        if (top.ValueKind != JsonValueKind.Object) throw Fault(ctx, "$", $"expected an asset object {{ \"type\": … }}, got {JsonShow(top)}");
        if (!top.TryGetProperty("type", out var typeElement))
            throw from is null
                ? Fault(ctx, "$", "this is not an asset file: it has no \"type\" (templates and scenes are loaded as objects)")
                : Fault(from, fromPath, $"\"{path}\" is a template, not an asset");
        if (typeElement.ValueKind != JsonValueKind.String) throw Fault(ctx, "$.type", $"expected an asset class name, got {JsonShow(typeElement)}");
        var type = ContentTypes.Find(typeElement.GetString()!, typeof(Asset), out var typeFault) ?? throw Fault(ctx, "$.type", typeFault!);
        Asset asset;
        try { asset = (Asset)Activator.CreateInstance(type)!; }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            throw Fault(ctx, "$.type", $"cannot create a {type.Name}: {(e.InnerException ?? e).Message}");
        }
        asset.AssetPath = path;
        ctx.Asset = asset;
        Loading.Add(ctx);
        try
        {
            BindFields(asset, top, "$", ctx, reservedKeys: true);
            if (asset is IContentLoaded loaded) RunLoaded(loaded, ctx, "$");
        }
        finally
        {
            Loading.Remove(ctx);
        }
        Assets[path] = asset;
        AddedThisLoad.Add((false, path));
        return asset;
    }

    private static JsonDocument ReadDocument(string path, FileContext? from, string fromPath)
    {
        var file = ContentPath.FileOf(path);
        if (ContentPath.Problem(path) is { } problem)
            throw from is null ? new ContentException(file, "$", problem) : Fault(from, fromPath, problem);
        var full = ContentPath.Resolve(_root, path);
        if (full is null)
            throw from is null ? new ContentException(file, "$", $"asset path \"{path}\" leaves the content folder") : Fault(from, fromPath, $"asset path \"{path}\" leaves the content folder");
        if (!File.Exists(full))
            throw from is null ? new ContentException(file, "$", $"missing asset \"{path}\": there is no {file} in the content folder")
                : Fault(from, fromPath, $"missing asset \"{path}\": there is no {file} in the content folder");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "$", $"cannot read the file: {e.Message}", e);
        }
        return ContentJson.Parse(file, bytes);
    }

    private static void NotifyLoaded(FileContext ctx)
    {
        // Every component built for this file, nested copies included, once its fields are final.
        foreach (var (component, path) in ctx.Built)
            if (component is IContentLoaded loaded) RunLoaded(loaded, ctx, path);
    }

    private static void RunLoaded(IContentLoaded loaded, FileContext ctx, string path)
    {
        try { loaded.OnContentLoaded(); }
        catch (ContentException) { throw; }
        catch (Exception e)
        {
            throw new ContentException(ctx.File, path, $"{loaded.GetType().Name} rejected its values: {e.Message}", e);
        }
    }

    private static string Chain(string path)
    {
        var parts = new List<string>();
        foreach (var l in Loading) parts.Add(l.Path);
        parts.Add(path);
        int start = parts.IndexOf(path);
        return string.Join(" → ", parts.GetRange(start, parts.Count - start));
    }

    private static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    private static string JsonShow(JsonElement e) => ContentJson.Show(e);

    private static ContentException Fault(FileContext? ctx, string path, string fault)
        => new(ctx?.File ?? "(content)", path, fault);

    /// <summary>What the loader knows about the file it is building.</summary>
    private sealed class FileContext
    {
        public FileContext(string path, bool isTemplate)
        {
            Path = path;
            File = ContentPath.FileOf(path);
            IsTemplate = isTemplate;
        }

        public string Path { get; }
        public string File { get; }
        public bool IsTemplate { get; }
        /// <summary>The file's root object, once made (templates and scenes).</summary>
        public SceneObject? Root { get; set; }
        /// <summary>The asset being bound (asset files).</summary>
        public Asset? Asset { get; set; }
        /// <summary>Component entries whose fields are bound once the whole tree stands.</summary>
        public List<(JsonElement Json, Component Component, string Path)> Binds { get; } = new();
        /// <summary>Every component built for the file, in build order, with where it was written.</summary>
        public List<(Component Component, string Path)> Built { get; } = new();

        /// <summary>Reused by key checks, which never nest.</summary>
        public List<string> NameScratch { get; } = new();

        // Child names per parent, first of a name winning as in Transform.Find; made on first use, since stages have many children.
        private Dictionary<Transform, Dictionary<string, Transform>>? _childrenByName;

        /// <summary>The object at a slash-separated path below the root ("" is the root), or null.</summary>
        public Transform? FindBelowRoot(string path)
        {
            var current = Root!.Transform;
            if (path.Length == 0) return current;
            _childrenByName ??= new();
            int start = 0;
            while (true)
            {
                int slash = path.IndexOf('/', start);
                var name = slash < 0 ? path[start..] : path[start..slash];
                if (name.Length == 0) return null;
                if (!_childrenByName.TryGetValue(current, out var children))
                {
                    children = new Dictionary<string, Transform>(current.ChildCount, StringComparer.Ordinal);
                    for (int i = 0; i < current.ChildCount; i++) children.TryAdd(current.GetChild(i).SceneObject.Name, current.GetChild(i));
                    _childrenByName[current] = children;
                }
                if (!children.TryGetValue(name, out var next)) return null;
                if (slash < 0) return next;
                current = next;
                start = slash + 1;
            }
        }
    }
}
