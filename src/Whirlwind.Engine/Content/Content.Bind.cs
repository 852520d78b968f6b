/*
 * Fills components, assets and records with the values authored for them in JSON, using
 * reflection. BindComponents needs the object tree to be built; it hands each entry to BindFields,
 * which finds a field by name, has ConvertValue turn the JSON into the field's type, and stores
 * the result. ConvertValue, ToRecord and BindFields call one another, so nested arrays, lists,
 * dictionaries and records fill to any depth. ToReference resolves "#" in the current file's tree
 * and "@" by loading an asset or template. The path grows with each step down, so a fault names
 * the exact spot.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Whirlwind.Engine;

public static partial class Content
{
    /// <summary>
    /// Leaves out static members, and includes non-public ones so that private fields can be
    /// explained in faults and private constructors can be used for records.
    /// </summary>
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Second pass: every object of the file exists, so "#" references resolve.
    private static void BindComponents(FileContext ctx)
    {
        foreach (var (json, component, path) in ctx.Binds) BindFields(component, json, path, ctx, reservedKeys: true);
    }

    /// <summary>Sets the authored fields named in <paramref name="json"/> on <paramref name="target"/> (a component, an asset or a boxed record).</summary>
    private static void BindFields(object target, JsonElement json, string path, FileContext ctx, bool reservedKeys)
    {
        CheckKeys(json, path, ctx, null, "an object");
        foreach (var p in json.EnumerateObject())
        {
            var name = p.Name; // each read of JsonProperty.Name makes a new string
            // At this level "type" describes the entry rather than a field. A field really called
            // "type" can still be set by nesting it under "fields", where reserved keys are off.
            if (reservedKeys && name == "type") continue;
            if (reservedKeys && name == SchemaKey && path == "$") continue;
            var fieldPath = Child(path, name);
            if (reservedKeys)
            {
                // Only components can be enabled or disabled; on any other target "enabled" goes
                // on to the ordinary field lookup below.
                if (name == "enabled" && target is Component component)
                {
                    component.Enabled = (bool)ConvertValue(p.Value, typeof(bool), fieldPath, ctx, null)!;
                    continue;
                }
                if (name == "fields")
                {
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fault(ctx, fieldPath, $"expected an object of fields, got {JsonShow(p.Value)}");
                    // The same target is bound again with reserved keys off, so inside this object
                    // "type", "enabled" and "fields" are plain field names and the nesting does
                    // not repeat.
                    BindFields(target, p.Value, fieldPath, ctx, reservedKeys: false);
                    continue;
                }
            }
            var type = target.GetType();
            var field = SerializableFields.Named(type, name) ?? throw Fault(ctx, fieldPath, UnknownField(type, name));
            object? value;
            // The field's present value goes along so a record can merge into it. For a struct,
            // GetValue returns a boxed copy, so nothing reaches the target until SetValue below
            // stores the result.
            try { value = ConvertValue(p.Value, field.FieldType, fieldPath, ctx, field.GetValue(target)); }
            catch (ContentException) { throw; }
            catch (Exception e) when (e is ArgumentException or InvalidCastException or TargetInvocationException or MissingMethodException or MemberAccessException or NotSupportedException)
            {
                // Reflection wraps what a constructor throws, so the inner exception's message is
                // preferred. A ContentException passes through unwrapped above, because it already
                // names a deeper path than this one.
                throw Fault(ctx, fieldPath, $"cannot set {type.Name}.{field.Name}: {(e.InnerException ?? e).Message}");
            }
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Only builds the message; the caller throws. It first looks for a field of exactly this name
    /// that exists but cannot be authored, then for an authored field that differs only in case.
    /// </summary>
    private static string UnknownField(Type type, string name)
    {
        // Climbs the base types one by one because reflection does not return a base class's
        // private fields when asked through the derived type.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, AnyInstance | BindingFlags.DeclaredOnly);
            if (f is null) continue;
            if (f.IsInitOnly) return $"field \"{name}\" of {type.Name} is read-only";
            return $"field \"{name}\" of {type.Name} is not authored (make it public or mark it [SerializeField])";
        }
        // A wrong case is reported, never accepted: "Angle" for a field "angle" fails with a hint
        // at the right spelling.
        foreach (var f in SerializableFields.For(type))
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
                return $"unknown field \"{name}\" on {type.Name} (did you mean \"{f.Name}\"?)";
        return $"unknown field \"{name}\" on {type.Name}";
    }

    /// <summary>Turns a JSON value into a value of <paramref name="type"/>; <paramref name="current"/> is the field's value so far (records merge into it).</summary>
    private static object? ConvertValue(JsonElement e, Type type, string path, FileContext ctx, object? current)
    {
        // A nullable boxes as its plain value or as null, so the current value can be passed on
        // unchanged and a nullable struct still merges field by field.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return e.ValueKind == JsonValueKind.Null ? null : ConvertValue(e, underlying, path, ctx, current);

        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.String) throw Expected(ctx, path, "a string", e);
            return e.GetString();
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw Expected(ctx, path, "true or false", e);
        }
        if (type == typeof(float)) return ToFloat(e, path, ctx);
        if (type == typeof(double))
        {
            if (e.ValueKind != JsonValueKind.Number) throw Expected(ctx, path, "a number", e);
            return e.GetDouble();
        }
        // bool, float and double have returned by now, which leaves the integer types. char and
        // the native integers are excluded and end in ToRecord, which asks for a JSON object.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr)) return ToInteger(e, type, path, ctx);
        if (type == typeof(decimal))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDecimal(out var d)) throw Expected(ctx, path, "a number", e);
            return d;
        }
        if (type.IsEnum) return ToEnum(e, type, path, ctx);
        if (type == typeof(Vector2)) { var v = Numbers(e, 2, 2, path, ctx, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(e, 3, 3, path, ctx, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Numbers(e, 4, 4, path, ctx, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ToRotation(e, path, ctx);
        if (type == typeof(Color))
        {
            var v = Numbers(e, 3, 4, path, ctx, "a colour [r, g, b] or [r, g, b, a]");
            // Three numbers give an opaque colour: [1, 0, 0] becomes (1, 0, 0, 1).
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        // Must come before the record case at the end, which would otherwise try to construct
        // these classes or refuse the interfaces.
        if (typeof(Asset).IsAssignableFrom(type) || IsObjectReference(type)) return ToReference(e, type, path, ctx);
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) throw Fault(ctx, path, $"a field of type {type.Name} cannot be authored");
            var elementType = type.GetElementType()!;
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "an array", e);
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // Items get no current value, so an array replaces the old one whole and never
                // merges: [5] over a field holding three numbers leaves one. Lists and
                // dictionaries behave the same way.
                array.SetValue(ConvertValue(item, elementType, Item(path, i), ctx, null), i);
                i++;
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "an array", e);
            var elementType = type.GetGenericArguments()[0];
            // The length is only the list's initial capacity; the list starts empty, so the items
            // must be added rather than assigned by index.
            var list = (IList)Activator.CreateInstance(type, e.GetArrayLength())!;
            int i = 0;
            foreach (var item in e.EnumerateArray()) list.Add(ConvertValue(item, elementType, Item(path, i++), ctx, null));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Object) throw Expected(ctx, path, "an object", e);
            CheckKeys(e, path, ctx, null, "an object");
            var valueType = type.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var p in e.EnumerateObject()) dict[p.Name] = ConvertValue(p.Value, valueType, Child(path, p.Name), ctx, null);
            return dict;
        }
        return ToRecord(e, type, path, ctx, current);
    }

    // Scene objects, components, and the game's own interfaces that components implement.
    private static bool IsObjectReference(Type type)
    {
        // Engine objects are named by reference and never built from JSON. An interface counts too
        // unless it is generic or its namespace starts with "System": IDisposable is not a
        // reference, and ToRecord then refuses it.
        if (typeof(EngineObject).IsAssignableFrom(type)) return true;
        if (!type.IsInterface || type.IsGenericType) return false;
        return type.Namespace is not { } ns || !ns.StartsWith("System", StringComparison.Ordinal);
    }

    private static object? ToRecord(JsonElement e, Type type, string path, FileContext ctx, object? current)
    {
        // Turns away types that cannot be built from named fields. Lists and string-keyed
        // dictionaries were handled earlier, so a System generic arriving here, such as
        // HashSet<int>, is refused, while the game's own generic classes go on.
        if (type.IsAbstract || type.IsInterface || type.IsPointer || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object) || type == typeof(Type)
            || type.IsGenericType && type.Namespace is { } ns && ns.StartsWith("System", StringComparison.Ordinal))
            throw Fault(ctx, path, $"a field of type {TypeName(type)} cannot be authored");
        if (e.ValueKind == JsonValueKind.Null)
        {
            // A struct field cannot hold null; a class field is simply cleared.
            if (type.IsValueType) throw Expected(ctx, path, $"a {type.Name} object", e);
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object) throw Expected(ctx, path, $"a {type.Name} object {{ field: value, … }}", e);
        object record;
        if (type.IsValueType)
        {
            // Bind into a copy of the current value, so fields not given keep theirs.
            record = current is not null && current.GetType() == type ? current : Activator.CreateInstance(type)!;
        }
        else if (current is not null && current.GetType() == type && type.IsDefined(typeof(SerializableAttribute), false))
        {
            // An owned record (template copies copy these deeply): merge into it.
            record = current;
        }
        else
        {
            // Reached by a class without [Serializable], and also when the current value is null
            // or of a derived type. Fields missing from the JSON then keep what the constructor
            // gives them, not what the old object held. The constructor may be private.
            var ctor = type.GetConstructor(AnyInstance, Type.EmptyTypes)
                       ?? throw Fault(ctx, path, $"a {type.Name} cannot be authored: it has no constructor without arguments");
            try { record = ctor.Invoke(null); }
            catch (TargetInvocationException ex) { throw Fault(ctx, path, $"cannot create a {type.Name}: {ex.InnerException?.Message}"); }
        }
        // Reserved keys are off, so a record may have fields named "type" or "enabled".
        BindFields(record, e, path, ctx, reservedKeys: false);
        return record;
    }

    private static object ToReference(JsonElement e, Type type, string path, FileContext ctx)
    {
        bool isAsset = typeof(Asset).IsAssignableFrom(type);
        if (e.ValueKind == JsonValueKind.Null) return null!;
        if (e.ValueKind != JsonValueKind.String) throw NotAReference(ctx, path, type, e);
        var text = e.GetString()!;
        if (isAsset)
        {
            if (!text.StartsWith('@')) throw NotAReference(ctx, path, type, e);
            return LoadAssetCore(text[1..], type, ctx, path);
        }
        if (text.StartsWith('#'))
        {
            if (ctx.Root is null) throw Fault(ctx, path, "references within the file (\"#…\") need an object tree; an asset file has none");
            // "#Body:Animator" gives the path "Body" and the type "Animator"; a path left empty
            // stands for the root object.
            SplitType(text[1..], out var objectPath, out var typeName);
            var transform = ctx.FindBelowRoot(objectPath)
                ?? throw Fault(ctx, path, $"there is no object \"{objectPath}\" below the root of this file");
            var describe = objectPath.Length == 0 ? "the root object" : $"object \"{objectPath}\"";
            return Pick(transform.SceneObject, typeName, type, describe, path, ctx);
        }
        if (text.StartsWith('@'))
        {
            SplitType(text[1..], out var templatePath, out var typeName);
            // The field gets the template's prototype itself, or a component on its root; no
            // instance is made here.
            var prototype = LoadTemplateCore(templatePath, ctx, path);
            return Pick(prototype, typeName, type, $"the root of template \"{templatePath}\"", path, ctx);
        }
        throw NotAReference(ctx, path, type, e);
    }

    private static ContentException NotAReference(FileContext ctx, string path, Type type, JsonElement got)
        => Expected(ctx, path, typeof(Asset).IsAssignableFrom(type)
            ? $"an asset reference \"@Path\" to a {type.Name}"
            : $"a reference \"#Path\", \"#Path:Type\" or a template \"@Path\" for a {type.Name}", got);

    /// <summary>
    /// Splits at the first colon. "Body" gives no type (null), while "Body:" gives an empty one;
    /// Pick relies on that difference to report a type left out after the colon.
    /// </summary>
    private static void SplitType(string text, out string objectPath, out string? typeName)
    {
        int colon = text.IndexOf(':');
        if (colon < 0) { objectPath = text; typeName = null; return; }
        objectPath = text[..colon];
        typeName = text[(colon + 1)..];
    }

    private static object Pick(SceneObject obj, string? typeName, Type fieldType, string describe, string path, FileContext ctx)
    {
        if (typeName is null)
        {
            // Without a type name the field decides: one that can hold a SceneObject gets the
            // object itself, any other gets the first match for its own type from GetComponent.
            if (fieldType.IsAssignableFrom(typeof(SceneObject))) return obj;
            return obj.GetComponent(fieldType) ?? throw Fault(ctx, path, $"{describe} has no {fieldType.Name} component");
        }
        if (typeName.Length == 0) throw Fault(ctx, path, "a component type is missing after \":\"");
        var componentType = ContentTypes.Find(typeName, typeof(Component), out var typeFault) ?? throw Fault(ctx, path, typeFault!);
        var component = obj.GetComponent(componentType) ?? throw Fault(ctx, path, $"{describe} has no {componentType.Name} component");
        // The named type may exist on the object and still not suit the field, so this is checked
        // here, where the fault can name both types, before reflection would reject the
        // assignment.
        if (!fieldType.IsInstanceOfType(component)) throw Fault(ctx, path, $"a {componentType.Name} does not fit a field of type {fieldType.Name}");
        return component;
    }

    private static object ToFloat(JsonElement e, string path, FileContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(ctx, path, "a number", e);
        var d = e.GetDouble();
        // Checked while still a double, because the cast would turn a number such as 1e39 into
        // infinity without any error.
        if (double.IsInfinity(d) || Math.Abs(d) > float.MaxValue) throw Expected(ctx, path, "a number within the range of a float", e);
        return (float)d;
    }

    private static object ToInteger(JsonElement e, Type type, string path, FileContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(ctx, path, "an integer", e);
        // Handled apart because the upper half of the ulong range, from 9223372036854775808 on,
        // does not fit the long used for the other types.
        if (type == typeof(ulong))
        {
            if (e.TryGetUInt64(out var u)) return u;
            throw Expected(ctx, path, "a whole number from 0", e);
        }
        if (!e.TryGetInt64(out var n)) throw Expected(ctx, path, "an integer", e);
        // Narrows the long with a range check: 300 for a byte overflows and is reported as "an
        // integer from 0 to 255", with the limits read from the type's own constants.
        try { return Convert.ChangeType(n, type, CultureInfo.InvariantCulture); }
        catch (OverflowException)
        {
            var min = type.GetField("MinValue")!.GetValue(null);
            var max = type.GetField("MaxValue")!.GetValue(null);
            throw Expected(ctx, path, FormattableString.Invariant($"an integer from {min} to {max}"), e);
        }
    }

    private static object ToEnum(JsonElement e, Type type, string path, FileContext ctx)
    {
        var names = Enum.GetNames(type);
        var expected = $"one of {string.Join(", ", names)}";
        if (e.ValueKind != JsonValueKind.String) throw Expected(ctx, path, $"{type.Name} by name ({expected})", e);
        var text = e.GetString()!;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only a [Flags] enum may combine names, as in "A, B". For other enums the whole text has
        // to be one name.
        var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : new[] { text };
        foreach (var part in parts)
            if (Array.IndexOf(names, part) < 0) throw Expected(ctx, path, expected, e);
        return Enum.Parse(type, text);
    }

    private static object ToRotation(JsonElement e, string path, FileContext ctx)
    {
        var v = Numbers(e, 3, 4, path, ctx, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
        if (v.Length == 3) return Euler.ToQuaternion(new Vector3(v[0], v[1], v[2]));
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // Normalizing divides by the length, so a zero quaternion would become NaN. The limit
        // corresponds to a length of one millionth; [0, 0, 0, 2] passes and becomes [0, 0, 0, 1].
        if (q.LengthSquared() < 1e-12f) throw Fault(ctx, path, "a rotation quaternion cannot be zero");
        return Quaternion.Normalize(q);
    }

    private static float[] Numbers(JsonElement e, int min, int max, string path, FileContext ctx, string shape)
    {
        // Anything but an array counts as -1, which is below every minimum, so a wrong kind and a
        // wrong count share one fault.
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        if (n < min || n > max)
        {
            var expected = shape.StartsWith('[') ? $"an array of {(min == max ? min.ToString(CultureInfo.InvariantCulture) : FormattableString.Invariant($"{min} or {max}"))} numbers {shape}" : shape;
            throw Expected(ctx, path, expected, e);
        }
        var values = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Expected(ctx, Item(path, i), "a number", item);
            // ToFloat returns a boxed float, hence the cast, and refuses numbers out of range. The
            // item's own path is passed, so the fault points at the bad element and not at the
            // whole array.
            values[i] = (float)ToFloat(item, Item(path, i), ctx);
            i++;
        }
        return values;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers write "throw" themselves and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static ContentException Expected(FileContext ctx, string path, string expected, JsonElement got)
        => Fault(ctx, path, $"expected {expected}, got {JsonShow(got)}");

    private static string TypeName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        // Reflection names a generic type with its argument count, as in "HashSet`1"; cutting at
        // the tick and adding the arguments gives "HashSet<Int32>". A type nested in a generic one
        // can have no tick, and its name is then kept whole.
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        var args = new List<string>();
        foreach (var a in type.GetGenericArguments()) args.Add(TypeName(a));
        return $"{name}<{string.Join(", ", args)}>";
    }
}
