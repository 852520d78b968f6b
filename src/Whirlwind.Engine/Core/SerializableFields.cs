using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Whirlwind.Engine;

/// <summary>
/// The authored fields of a type: public instance fields and non-public ones marked <see cref="SerializeFieldAttribute"/>,
/// base types included, minus read-only and <see cref="NonSerializedAttribute"/> fields. Content binds these and template copies carry them.
/// </summary>
public static class SerializableFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>The authored fields of <paramref name="type"/>, base-most first.</summary>
    public static FieldInfo[] For(Type type) => Cache.GetOrAdd(type, Find);

    /// <summary>The authored field called <paramref name="name"/>, or null.</summary>
    public static FieldInfo? Named(Type type, string name)
    {
        foreach (var f in For(type)) if (f.Name == name) return f;
        return null;
    }

    private static FieldInfo[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) fields.Add(f);
            }
        return fields.ToArray();
    }

    /// <summary>
    /// Copies an authored value: engine objects are mapped through <paramref name="map"/> (kept when outside it),
    /// assets and strings are shared, arrays, lists and plain records are copied deeply.
    /// </summary>
    public static object? CopyValue(object? value, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string or Asset or Delegate: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(CopyValue(item, map));
                    return copy;
                }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        var fields = For(type);
        if (type.IsValueType && fields.Length == 0) return value;
        if (!type.IsValueType && !type.IsDefined(typeof(SerializableAttribute))) return value;
        // A plain record: copy it field by field so copies never share mutable parts.
        var clone = type.IsValueType ? Activator.CreateInstance(type)! : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        if (!type.IsValueType)
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is not null) clone = ctor.Invoke(null);
        }
        foreach (var f in AllInstanceFields(type)) f.SetValue(clone, CopyValue(f.GetValue(value), map));
        return clone;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> AllFieldsCache = new();

    private static FieldInfo[] AllInstanceFields(Type type) => AllFieldsCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var b = t; b is not null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
            list.AddRange(b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
