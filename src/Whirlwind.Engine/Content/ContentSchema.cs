/*
 * Builds one JSON schema text by reflecting over component and asset classes. Generate collects
 * the classes, gives each a content name, then combines hand-written definitions (objects,
 * overrides, vectors, references) with one definition per class from a SchemaWriter. That writer
 * maps each field's type to a schema and, on meeting a plain data class or struct, adds a shared
 * record to the same Definitions dictionary that Generate fills. Every class must therefore be
 * written before the definitions are sorted and serialised. Parts link by "#/definitions/..."
 * pointers, so a key and the pointers naming it have to be built from the same string.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Whirlwind.Engine;

/// <summary>
/// Writes a JSON schema (draft-07) of scene, template and asset files from the component and asset classes of some
/// assemblies, following the binder's rules, so that editors complete and check type names, fields and value shapes.
/// The loader stays the judge: the schema is a help for writing content, not a second set of rules.
/// </summary>
public static class ContentSchema
{
    private const string ReferencePattern = "^(#[^:]*(:[A-Za-z_][A-Za-z0-9_.]*)?|@[^:]+(:[A-Za-z_][A-Za-z0-9_.]*)?)$";

    /// <summary>The schema text for content naming the classes of <paramref name="assemblies"/> (the engine's are always included).</summary>
    public static string Generate(params Assembly[] assemblies)
    {
        var types = ContentClasses(assemblies);
        var names = ContentNames(types);
        var writer = new SchemaWriter(names);

        var components = new List<Type>();
        var assets = new List<Type>();
        foreach (var t in types)
        {
            // Transform gets no component definition: position, rotation and scale are keys of the
            // object itself. Whatever is not a component here is an asset, because ContentClasses
            // lets only those two kinds through.
            if (typeof(Component).IsAssignableFrom(t)) { if (t != typeof(Transform)) components.Add(t); }
            else assets.Add(t);
        }

        // This is the writer's own dictionary, not a copy, so the "records" entry that the Class
        // calls below create lands beside the entries set here.
        var definitions = writer.Definitions;
        definitions["object"] = ObjectDefinition(isOverride: false);
        definitions["override"] = ObjectDefinition(isOverride: true);
        definitions["component"] = Dispatch(components, names, "components/");
        definitions["asset"] = Dispatch(assets, names, "assets/");
        var componentDefs = new JsonObject();
        // The keys are the same names that Dispatch appended to "components/" and "assets/", which
        // is what makes its pointers resolve.
        foreach (var t in components) componentDefs[names[t]] = writer.Class(t, isComponent: true);
        var assetDefs = new JsonObject();
        foreach (var t in assets) assetDefs[names[t]] = writer.Class(t, isComponent: false);
        definitions["components"] = componentDefs;
        definitions["assets"] = assetDefs;
        definitions["vector2"] = Numbers(2, 2, "[x, y]");
        definitions["vector3"] = Numbers(3, 3, "[x, y, z]");
        definitions["vector4"] = Numbers(4, 4, "[x, y, z, w]");
        definitions["rotation"] = Numbers(3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
        definitions["colour"] = Numbers(3, 4, "[r, g, b] or [r, g, b, a], each from 0 to 1");
        // A pattern constrains only strings in JSON schema, so null passes through the type list
        // without having to match it.
        definitions["reference"] = new JsonObject
        {
            ["type"] = Kinds("string", "null"),
            ["pattern"] = ReferencePattern,
            ["description"] = "\"#Child/Path\" or \"#Child/Path:ComponentType\" in this file (\"#\" is its root), or a template \"@Templates/Name\"",
        };
        definitions["assetReference"] = new JsonObject
        {
            ["type"] = Kinds("string", "null"),
            ["pattern"] = "^@[^:]+$",
            ["description"] = "an asset file, \"@Materials/Name\", \"@Meshes/Name\"",
        };

        // A "type" key at the top level marks an asset file; anything else is checked as an
        // object, whose definition has no "type" key. A root that is not a JSON object also takes
        // the "else" branch and fails there on its type.
        var root = new JsonObject
        {
            ["$schema"] = "http://json-schema.org/draft-07/schema#",
            ["$id"] = "whirlwind.schema.json",
            ["title"] = "Whirlwind content: a scene, a template or an asset",
            ["description"] = "Generated from the game's component and asset classes; regenerate it after changing their fields.",
            ["if"] = new JsonObject { ["type"] = "object", ["required"] = new JsonArray("type") },
            ["then"] = Ref("asset"),
            ["else"] = Ref("object"),
            ["definitions"] = SortedCopy(definitions),
        };
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // Indented output may use the platform's line ending; normalising it gives the same text
        // on each system. Line breaks inside JSON strings are already escaped, so only the layout
        // is touched.
        return text.Replace("\r\n", "\n") + "\n";
    }

    private static List<Type> ContentClasses(Assembly[] assemblies)
    {
        // A set, because the engine's assembly may also be passed in by the caller. Scanning it
        // twice would list its classes twice, and ContentNames would then take every one of them
        // for a name clash.
        var seen = new HashSet<Assembly> { typeof(Component).Assembly };
        foreach (var a in assemblies) seen.Add(a);
        var types = new List<Type>();
        foreach (var a in seen)
            foreach (var t in a.GetTypes())
            {
                // Keeps concrete classes that are visible outside their assembly, which for a
                // nested class means its enclosing types are public too. Open generic definitions
                // are dropped because they cannot be instantiated.
                if (!t.IsClass || t.IsAbstract || !t.IsVisible || t.ContainsGenericParameters) continue;
                if (typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)) types.Add(t);
            }
        // Ordinal order by full name keeps the output independent of the order of the assemblies
        // and of reflection.
        types.Sort((x, y) => string.CompareOrdinal(x.FullName, y.FullName));
        return types;
    }

    // Short class names as content writes them; a short name two classes share is written in full.
    private static Dictionary<Type, string> ContentNames(List<Type> types)
    {
        // Components and assets are counted together, so a clash between the two kinds also
        // counts. With A.Door, B.Door and A.Crate, Door counts 2 and Crate 1, giving "A.Door",
        // "B.Door" and "Crate".
        var count = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in types) count[t.Name] = count.GetValueOrDefault(t.Name) + 1;
        var names = new Dictionary<Type, string>();
        foreach (var t in types) names[t] = count[t.Name] == 1 ? t.Name : t.FullName ?? t.Name;
        return names;
    }

    /// <summary>
    /// An override takes only the keys that change an existing object. As additionalProperties is
    /// false, leaving out "template", "children", "pooled" and "overrides" is what forbids them
    /// there, and any new object key must be added here or editors will flag it.
    /// </summary>
    private static JsonObject ObjectDefinition(bool isOverride)
    {
        var properties = new JsonObject();
        if (!isOverride) properties[Content.SchemaKey] = new JsonObject { ["type"] = "string", ["description"] = "the schema editors check this file against; the game ignores it" };
        properties["name"] = new JsonObject { ["type"] = "string" };
        properties["layer"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 };
        properties["active"] = new JsonObject { ["type"] = "boolean" };
        properties["position"] = Ref("vector3");
        properties["rotation"] = Ref("rotation");
        properties["scale"] = new JsonObject { ["oneOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, Ref("vector3")) };
        properties["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") };
        if (!isOverride)
        {
            properties["pooled"] = new JsonObject { ["type"] = "boolean", ["description"] = "on a template: destroyed copies are recycled for later copies" };
            properties["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") };
            properties["template"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[^@#:]+$", ["description"] = "a copy of this template, such as \"Templates/Obstacles/Crate\"" };
            properties["overrides"] = new JsonObject { ["type"] = "object", ["additionalProperties"] = Ref("override"), ["description"] = "changes keyed by child path of the template copy, such as \"Visual/Body\"" };
        }
        return new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
    }

    // "type" picks the class; each class's own definition then checks the entry's fields.
    private static JsonObject Dispatch(List<Type> types, Dictionary<Type, string> names, string folder)
    {
        // The enum rejects unknown type names, which would otherwise pass, since an "if" that does
        // not hold demands nothing. For "Crate" only the branch whose const is "Crate" applies its
        // "then". An entry without "type" would satisfy each "if", so "required" is needed to
        // refuse it.
        var known = new JsonArray();
        var branches = new JsonArray();
        foreach (var t in types)
        {
            known.Add(names[t]);
            branches.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = names[t] } } },
                ["then"] = Ref(folder + names[t]),
            });
        }
        return new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = known } },
            ["allOf"] = branches,
        };
    }

    /// <summary>
    /// Both bounds are inclusive: equal ones fix the length, while 3 and 4 allow an optional fourth
    /// number.
    /// </summary>
    private static JsonObject Numbers(int min, int max, string description) => new()
    {
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = min,
        ["maxItems"] = max,
        ["description"] = description,
    };

    /// <summary>
    /// Makes a new node on each call, because a JsonNode can have only one parent and a shared one
    /// could not be placed twice.
    /// </summary>
    private static JsonObject Ref(string definition) => new() { ["$ref"] = "#/definitions/" + definition };

    private static JsonArray Kinds(params string[] kinds)
    {
        var array = new JsonArray();
        foreach (var k in kinds) array.Add(k);
        return array;
    }

    /// <summary>
    /// Moves the nodes rather than cloning them: each gains the sorted object as its parent, so a
    /// second call on the same dictionary would throw.
    /// </summary>
    private static JsonObject SortedCopy(Dictionary<string, JsonNode> definitions)
    {
        var keys = new List<string>(definitions.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sorted = new JsonObject();
        foreach (var k in keys) sorted[k] = definitions[k];
        return sorted;
    }

    /// <summary>Turns classes and their authored fields into schema definitions, records once each.</summary>
    private sealed class SchemaWriter
    {
        private readonly Dictionary<Type, string> _classNames;
        /// <summary>
        /// Holds the pointer path of each record type already written or still being written; an
        /// entry here is what stops Record from descending into a type again.
        /// </summary>
        private readonly Dictionary<Type, string> _recordNames = new();

        public SchemaWriter(Dictionary<Type, string> classNames) => _classNames = classNames;

        public Dictionary<string, JsonNode> Definitions { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// The type must be one of those passed to ContentNames, or the name lookup throws.
        /// </summary>
        public JsonObject Class(Type type, bool isComponent)
        {
            var properties = new JsonObject { ["type"] = new JsonObject { ["const"] = _classNames[type] } };
            if (isComponent) properties["enabled"] = new JsonObject { ["type"] = "boolean" };
            else properties[Content.SchemaKey] = new JsonObject { ["type"] = "string" };
            var fields = Fields(type);
            // A field named like a key is written inside "fields", where any field may stand.
            var inside = new JsonObject();
            // The same schema is needed under "fields" and at the top level, so one of the two has
            // to be a clone.
            foreach (var (name, schema) in fields) inside[name] = schema.DeepClone();
            properties["fields"] = new JsonObject { ["type"] = "object", ["properties"] = inside, ["additionalProperties"] = false };
            // These three names stay reserved at the top level, where a field's schema would
            // replace the key's own. Such a field can be written only inside "fields".
            foreach (var (name, schema) in fields)
                if (name is not ("type" or "enabled" or "fields")) properties[name] = schema;
            return new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        }

        private List<(string Name, JsonNode Schema)> Fields(Type type)
        {
            var list = new List<(string, JsonNode)>();
            // A field whose type has no schema is left out, and since additionalProperties is
            // false, editors then flag it if content writes it.
            foreach (var f in SerializableFields.For(type))
                if (Value(f.FieldType) is { } schema) list.Add((f.Name, schema));
            return list;
        }

        // The shape of a value of a field of this type, or null when the binder cannot author it.
        private JsonNode? Value(Type type)
        {
            // The oneOf needs exactly one match, which holds because the schemas of value types do
            // not themselves accept null. For int? the result is an integer or null.
            var underlying = Nullable.GetUnderlyingType(type);
            if (underlying is not null)
            {
                var inner = Value(underlying);
                return inner is null ? null : new JsonObject { ["oneOf"] = new JsonArray(inner, new JsonObject { ["type"] = "null" }) };
            }
            if (type == typeof(string)) return new JsonObject { ["type"] = Kinds("string", "null") };
            if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return new JsonObject { ["type"] = "number" };
            // Bool, float and double are handled above, so what remains of the primitives is the
            // integer types, plus char and the two pointer-sized types, which are refused. No
            // range is written, so the schema does not catch an overflow.
            if (type.IsPrimitive) return type == typeof(char) || type == typeof(IntPtr) || type == typeof(UIntPtr) ? null : new JsonObject { ["type"] = "integer" };
            if (type.IsEnum)
            {
                // Combinations such as "A, B" cannot be listed as an enum, so any string passes
                // and the names appear only in the description.
                if (type.IsDefined(typeof(FlagsAttribute), false))
                    return new JsonObject { ["type"] = "string", ["description"] = $"{type.Name} names joined by commas: {string.Join(", ", Enum.GetNames(type))}" };
                var names = new JsonArray();
                foreach (var n in Enum.GetNames(type)) names.Add(n);
                return new JsonObject { ["enum"] = names };
            }
            if (type == typeof(Vector2)) return Ref("vector2");
            if (type == typeof(Vector3)) return Ref("vector3");
            if (type == typeof(Vector4)) return Ref("vector4");
            if (type == typeof(Quaternion)) return Ref("rotation");
            if (type == typeof(Color)) return Ref("colour");
            // Tested before EngineObject, so an asset field gets the narrower "@" form with no
            // component part, whatever else the class derives from.
            if (typeof(Asset).IsAssignableFrom(type)) return Ref("assetReference");
            if (typeof(EngineObject).IsAssignableFrom(type)) return Ref("reference");
            if (type.IsInterface && !type.IsGenericType && (type.Namespace is not { } ns || !ns.StartsWith("System", StringComparison.Ordinal))) return Ref("reference");
            // Element types recurse, so List<int[]> becomes an array of arrays. One element type
            // without a schema makes the whole collection null, and so drops the field.
            if (type.IsArray) return type.GetArrayRank() == 1 && Value(type.GetElementType()!) is { } item ? List(item) : null;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return Value(type.GetGenericArguments()[0]) is { } listItem ? List(listItem) : null;
            // A dictionary with any other key type falls through to Record, which returns null for
            // it as a generic System type.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
                return Value(type.GetGenericArguments()[1]) is { } entry
                    ? new JsonObject { ["type"] = Kinds("object", "null"), ["additionalProperties"] = entry }
                    : null;
            return Record(type);
        }

        private static JsonObject List(JsonNode item) => new() { ["type"] = Kinds("array", "null"), ["items"] = item };

        private JsonNode? Record(Type type)
        {
            // The last condition binds as one: a generic type is refused only when its namespace
            // starts with "System", so a closed generic from elsewhere can still be a record.
            if (type.IsAbstract || type.IsInterface || type.IsPointer || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object) || type == typeof(Type)
                || type.IsGenericType && type.Namespace is { } ns && ns.StartsWith("System", StringComparison.Ordinal))
                return null;
            // A class needs a parameterless constructor, of any visibility. Structs skip the test
            // because reflection reports no constructor for their implicit default.
            if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) return null;
            if (!_recordNames.TryGetValue(type, out var name))
            {
                name = "records/" + RecordName(type);
                // Registered before the fields are read, so a type that contains itself ends the
                // recursion. For a class Node with a List<Node> field, the inner visit finds the
                // name and returns the pointer, which resolves once the outer visit stores the
                // record.
                _recordNames[type] = name;
                var properties = new JsonObject();
                foreach (var (field, schema) in Fields(type)) properties[field] = schema;
                var record = new JsonObject { ["type"] = type.IsValueType ? "object" : Kinds("object", "null"), ["properties"] = properties, ["additionalProperties"] = false };
                // Looked up only after Fields has run, since a nested record may have created the
                // container in the meantime.
                if (!Definitions.TryGetValue("records", out var records)) Definitions["records"] = records = new JsonObject();
                ((JsonObject)records)[RecordName(type)] = record;
            }
            return Ref(name);
        }

        private static string RecordName(Type type)
        {
            // A nested type's "+" becomes a dot, so Game.Door+Panel gives "Game.Door.Panel". Both
            // the pointer and the key under "records" come from here and must stay equal.
            var full = new StringBuilder(type.FullName ?? type.Name);
            full.Replace('+', '.');
            return full.ToString();
        }
    }
}
