/*
 * Turns the JSON tree of a scene or template file into live SceneObjects, raising a
 * ContentException with the JSON path at the first fault. BuildFile calls BuildObject on the root
 * node, which recurses through children and clones nested templates, so a parent is made and
 * configured before its children. Component fields are not set here: AddComponents queues each
 * entry in ctx.Binds, and made or cloned components are listed in ctx.Built. BuildFile then hands
 * both lists to BindComponents and NotifyLoaded. That has to happen before it returns, because the
 * queued JsonElements belong to a document it disposes.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Whirlwind.Engine;

public static partial class Content
{
    /// <summary>
    /// Here this only feeds the "known" list of the error text; the switch in ReadKeys decides what
    /// is accepted, so a new key needs a change in both, plus a slot in ObjectNode.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides", "pooled" };
    /// <summary>The top-level key naming the JSON schema editors check a file against; ignored when loading.</summary>
    public const string SchemaKey = "$schema";

    /// <summary>
    /// Leaves out the four keys that ReadKeys guards with "when !isOverride": children, template,
    /// overrides and pooled.
    /// </summary>
    private static readonly string[] OverrideKeys = { "name", "layer", "active", "position", "rotation", "scale", "components" };

    /// <summary>The keys of one object (or override) of a file, read in one pass; absent keys are Undefined.</summary>
    private struct ObjectNode
    {
        /// <summary>
        /// A default JsonElement has ValueKind Undefined, which no parsed value has, so it can mark
        /// absence. A JSON null has kind Null and counts as present.
        /// </summary>
        public JsonElement Name, Layer, Active, Position, Rotation, Scale, Components, Children, Template, Overrides, Pooled;
    }

    /// <summary>
    /// The caller must have checked that node is an object, since EnumerateObject throws on any
    /// other kind.
    /// </summary>
    private static ObjectNode ReadKeys(JsonElement node, string path, FileContext ctx, bool isOverride)
    {
        var keys = new ObjectNode();
        foreach (var p in node.EnumerateObject())
        {
            var name = p.Name;
            switch (name)
            {
                case "name": Put(ref keys.Name, p, name, path, ctx); break;
                case "layer": Put(ref keys.Layer, p, name, path, ctx); break;
                case "active": Put(ref keys.Active, p, name, path, ctx); break;
                case "position": Put(ref keys.Position, p, name, path, ctx); break;
                case "rotation": Put(ref keys.Rotation, p, name, path, ctx); break;
                case "scale": Put(ref keys.Scale, p, name, path, ctx); break;
                case "components": Put(ref keys.Components, p, name, path, ctx); break;
                // With isOverride set the guard fails and the key falls through to default, so an
                // override holding "children" is reported as an unknown key.
                case "children" when !isOverride: Put(ref keys.Children, p, name, path, ctx); break;
                case "template" when !isOverride: Put(ref keys.Template, p, name, path, ctx); break;
                case "overrides" when !isOverride: Put(ref keys.Overrides, p, name, path, ctx); break;
                case "pooled" when !isOverride: Put(ref keys.Pooled, p, name, path, ctx); break;
                // Editors read the schema a file names; the loader has its own checks.
                case SchemaKey when path == "$": break;
                default:
                    var known = isOverride ? OverrideKeys : ObjectKeys;
                    throw Fault(ctx, Child(path, name), $"unknown key \"{name}\" in {(isOverride ? "an override" : "an object")} (known: {string.Join(", ", known)})");
            }
        }
        return keys;
    }

    private static void Put(ref JsonElement slot, JsonProperty p, string name, string path, FileContext ctx)
    {
        // A filled slot means the key came earlier in the same object. Since null also fills a
        // slot, { "name": null, "name": "A" } is refused too.
        if (slot.ValueKind != JsonValueKind.Undefined) throw Twice(ctx, path, name);
        slot = p.Value;
    }

    /// <summary>
    /// True for an explicit null as well, so "name": null reaches the type check and fails there
    /// instead of being skipped.
    /// </summary>
    private static bool Has(JsonElement e) => e.ValueKind != JsonValueKind.Undefined;

    // First pass over a file: objects, placement, components and nested template copies; fields wait for the whole tree.
    private static SceneObject BuildObject(JsonElement node, string path, FileContext ctx, string? defaultName)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Fault(ctx, path, $"expected an object, got {JsonShow(node)}");
        var keys = ReadKeys(node, path, ctx, isOverride: false);

        SceneObject obj;
        bool isInstance = Has(keys.Template);
        if (isInstance)
        {
            var templatePath = Child(path, "template");
            if (keys.Template.ValueKind != JsonValueKind.String)
                throw Fault(ctx, templatePath, $"expected a template path such as \"Templates/Crate\", got {JsonShow(keys.Template)}");
            // The prototype may sit in the template cache and serve later copies, so everything
            // below changes the clone and not the prototype.
            var prototype = NestedTemplate(keys.Template.GetString()!, ctx, templatePath);
            obj = Instantiator.CloneDetached(prototype);
            // Runs before "components" and "overrides" are applied, so Built holds the cloned
            // components once and AddComponents adds just the new ones.
            CollectBuilt(obj, path, ctx);
        }
        else
        {
            if (Has(keys.Overrides))
                throw Fault(ctx, Child(path, "overrides"), "overrides apply only to a copy of a template (an object with \"template\")");
            obj = new SceneObject(defaultName ?? "Object");
        }
        // The first call for a file is the one for its root, so only that call sets Root; the
        // recursive calls find it filled. It is set before components and children are handled.
        ctx.Root ??= obj;

        ApplyObjectProperties(in keys, path, ctx, obj);
        if (Has(keys.Components))
            AddComponents(keys.Components, Child(path, "components"), ctx, obj, matchExisting: isInstance);
        // Overrides come before the file's own children are attached, so an override path can only
        // reach objects of the template copy.
        if (Has(keys.Overrides))
            ApplyOverrides(keys.Overrides, Child(path, "overrides"), ctx, obj);
        if (Has(keys.Children))
        {
            var childrenPath = Child(path, "children");
            if (keys.Children.ValueKind != JsonValueKind.Array) throw Fault(ctx, childrenPath, $"expected an array of objects, got {JsonShow(keys.Children)}");
            int i = 0;
            foreach (var childNode in keys.Children.EnumerateArray())
            {
                // A child without "name" gets null here and ends up as "Object", unless it is a
                // template copy, which keeps the name of its clone.
                var child = BuildObject(childNode, Item(childrenPath, i++), ctx, null);
                // The child's placement was already read as local values; keepWorld: false keeps
                // them as local to the new parent.
                child.Transform.SetParent(obj.Transform, keepWorld: false);
            }
        }
        return obj;
    }

    /// <summary>
    /// LoadTemplateCore hands out the root of a template still loading, which would be an
    /// unfinished tree to clone, so the cycle is refused first. If A holds a copy of B and B a copy
    /// of A, Loading is A, B and the message shows "A → B → A".
    /// </summary>
    private static SceneObject NestedTemplate(string templatePath, FileContext ctx, string path)
    {
        foreach (var loading in Loading)
            if (loading.IsTemplate && loading.Path == templatePath)
                throw Fault(ctx, path, $"template \"{templatePath}\" would contain a copy of itself ({Chain(templatePath)})");
        return LoadTemplateCore(templatePath, ctx, path);
    }

    /// <summary>
    /// Cloned objects have no JSON node of their own in this file, so the whole subtree is recorded
    /// under the path of the object that names the template. An object's components come before
    /// those of its children.
    /// </summary>
    private static void CollectBuilt(SceneObject obj, string path, FileContext ctx)
    {
        foreach (var c in obj.Components)
            if (c is not Transform) ctx.Built.Add((c, path));
        for (int i = 0; i < obj.Transform.ChildCount; i++) CollectBuilt(obj.Transform.GetChild(i).SceneObject, path, ctx);
    }

    /// <summary>
    /// Writes only the keys that are present, so a template copy or override target keeps its other
    /// values.
    /// </summary>
    private static void ApplyObjectProperties(in ObjectNode keys, string path, FileContext ctx, SceneObject obj)
    {
        if (Has(keys.Name))
        {
            if (keys.Name.ValueKind != JsonValueKind.String) throw Fault(ctx, Child(path, "name"), $"expected a string, got {JsonShow(keys.Name)}");
            obj.Name = keys.Name.GetString()!;
        }
        if (Has(keys.Layer))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5, so that faults just as 32 or -1 does.
            if (keys.Layer.ValueKind != JsonValueKind.Number || !keys.Layer.TryGetInt32(out var l) || l is < 0 or > 31)
                throw Fault(ctx, Child(path, "layer"), $"expected a layer number from 0 to 31, got {JsonShow(keys.Layer)}");
            obj.Layer = l;
        }
        if (Has(keys.Active))
            obj.SetActive((bool)ConvertValue(keys.Active, typeof(bool), Child(path, "active"), ctx, null)!);
        if (Has(keys.Pooled))
            obj.Pooled = (bool)ConvertValue(keys.Pooled, typeof(bool), Child(path, "pooled"), ctx, null)!;
        if (Has(keys.Position))
            obj.Transform.LocalPosition = (Vector3)ConvertValue(keys.Position, typeof(Vector3), Child(path, "position"), ctx, null)!;
        if (Has(keys.Rotation))
            obj.Transform.LocalRotation = (Quaternion)ConvertValue(keys.Rotation, typeof(Quaternion), Child(path, "rotation"), ctx, null)!;
        if (Has(keys.Scale))
        {
            var scalePath = Child(path, "scale");
            // A single number scales all axes alike: 2 becomes (2, 2, 2).
            obj.Transform.LocalScale = keys.Scale.ValueKind == JsonValueKind.Number
                ? new Vector3((float)ConvertValue(keys.Scale, typeof(float), scalePath, ctx, null)!)
                : (Vector3)ConvertValue(keys.Scale, typeof(Vector3), scalePath, ctx, null)!;
        }
    }

    private static void AddComponents(JsonElement components, string path, FileContext ctx, SceneObject obj, bool matchExisting)
    {
        if (components.ValueKind != JsonValueKind.Array) throw Fault(ctx, path, $"expected an array of components, got {JsonShow(components)}");
        // Counts the entries seen so far per type. It stays null for a new object, where each
        // entry creates a component.
        Dictionary<Type, int>? matched = matchExisting ? new() : null;
        int i = 0;
        foreach (var entry in components.EnumerateArray())
        {
            var entryPath = Item(path, i++);
            if (entry.ValueKind != JsonValueKind.Object)
                throw Fault(ctx, entryPath, $"expected a component {{ \"type\": \"ClassName\", … }}, got {JsonShow(entry)}");
            if (!entry.TryGetProperty("type", out var typeElement))
                throw Fault(ctx, entryPath, "a component needs a \"type\" naming its class");
            var typePath = Child(entryPath, "type");
            if (typeElement.ValueKind != JsonValueKind.String)
                throw Fault(ctx, typePath, $"expected a component class name, got {JsonShow(typeElement)}");
            var type = ContentTypes.Find(typeElement.GetString()!, typeof(Component), out var typeFault) ?? throw Fault(ctx, typePath, typeFault!);
            if (type == typeof(Transform))
                throw Fault(ctx, typePath, "every object has its transform already; give \"position\", \"rotation\" and \"scale\" on the object");

            Component? component = null;
            if (matched is not null)
            {
                // A type not seen yet leaves nth at 0. Entries A, B, A get 0, 0, 1; if the copy
                // has a single A, the second A entry finds no match and adds one.
                matched.TryGetValue(type, out int nth);
                matched[type] = nth + 1;
                component = NthOfType(obj, type, nth);
            }
            if (component is null)
            {
                // An exception from the component's constructor arrives wrapped in
                // TargetInvocationException, so the message is taken from the inner exception when
                // there is one.
                try { component = obj.AddComponent(type); }
                catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException or ArgumentException)
                {
                    throw Fault(ctx, typePath, $"cannot create a {type.Name}: {(e.InnerException ?? e).Message}");
                }
                // Matched components are already in Built through CollectBuilt; listing them again
                // would run OnContentLoaded on them twice.
                ctx.Built.Add((component, entryPath));
            }
            // Queued rather than bound now, because a "#Path" reference may point to an object
            // that has not been built yet.
            ctx.Binds.Add((entry, component, entryPath));
        }
    }

    private static Component? NthOfType(SceneObject obj, Type type, int nth)
    {
        // Compares exact types, so a subclass does not count. nth drops only on a type match: for
        // A, B, A and nth 1, the first A lowers it to 0 and the second is returned.
        foreach (var c in obj.Components)
            if (c.GetType() == type && nth-- == 0) return c;
        return null;
    }

    private static void ApplyOverrides(JsonElement overrides, string path, FileContext ctx, SceneObject instance)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw Fault(ctx, path, $"expected an object keyed by child path, such as {{ \"Visual/Body\": {{ … }} }}, got {JsonShow(overrides)}");
        // No allowed list is passed because the keys are child paths; this pass only refuses
        // duplicates, before any entry is applied.
        CheckKeys(overrides, path, ctx, null, "overrides");
        foreach (var entry in overrides.EnumerateObject())
        {
            var entryPath = Child(path, entry.Name);
            // An empty key means the copy itself, and its values win over the placement
            // BuildObject has already set. Paths are looked up in the tree as earlier entries left
            // it, so renaming a child changes the path later entries must use.
            var target = entry.Name.Length == 0 ? instance.Transform : instance.Transform.Find(entry.Name);
            if (target is null) throw Fault(ctx, entryPath, $"the copy of the template has no child \"{entry.Name}\"");
            if (entry.Value.ValueKind != JsonValueKind.Object) throw Fault(ctx, entryPath, $"expected an object, got {JsonShow(entry.Value)}");
            var keys = ReadKeys(entry.Value, entryPath, ctx, isOverride: true);
            ApplyObjectProperties(in keys, entryPath, ctx, target.SceneObject);
            if (Has(keys.Components))
                AddComponents(keys.Components, Child(entryPath, "components"), ctx, target.SceneObject, matchExisting: true);
        }
    }

    // Refuses duplicate keys everywhere and, when a list is given, keys outside it.
    private static void CheckKeys(JsonElement node, string path, FileContext ctx, string[]? allowed, string what)
    {
        // The list is shared through ctx, so nothing called while it is in use may run CheckKeys
        // with the same context.
        var names = ctx.NameScratch;
        names.Clear();
        foreach (var p in node.EnumerateObject())
        {
            var name = p.Name;
            if (allowed is not null && Array.IndexOf(allowed, name) < 0)
                throw Fault(ctx, Child(path, name), $"unknown key \"{name}\" in {what} (known: {string.Join(", ", allowed)})");
            names.Add(name);
        }
        if (names.Count < 2) return;
        // At the limit of 16 names the loops make at most 120 comparisons and allocate nothing.
        if (names.Count <= 16)
        {
            // Objects are small: comparing each name with those before it beats a set.
            for (int i = 1; i < names.Count; i++)
                for (int j = 0; j < i; j++)
                    if (string.Equals(names[i], names[j], StringComparison.Ordinal)) throw Twice(ctx, path, names[i]);
            return;
        }
        // Beyond that the pair count grows with the square of the names, so a set finds the repeat
        // in one pass. The ordinal comparer keeps both branches to the same case-sensitive rule.
        var seen = new HashSet<string>(names.Count, StringComparer.Ordinal);
        foreach (var name in names)
            if (!seen.Add(name)) throw Twice(ctx, path, name);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw" and the compiler sees
    /// that the path ends there.
    /// </summary>
    private static ContentException Twice(FileContext ctx, string path, string name) => Fault(ctx, Child(path, name), $"\"{name}\" is given twice");

    private static string Child(string path, string name) => ContentJson.Child(path, name);

    private static string Item(string path, int index) => ContentJson.Item(path, index);
}
