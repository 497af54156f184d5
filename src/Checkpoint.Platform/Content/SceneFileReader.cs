/*
 * Reads object entries into SceneObject trees in two passes. In the first, AddRoot or
 * AddRootInSteps goes through BuildObject, ApplyEntry and AddComponent, which create or clone
 * objects, apply their keys and queue each component with its JSON in pending. In the second,
 * SetFields converts and sets the queued fields; it must wait until the roots that references
 * point to have been added, because lookups go through roots and ids. Either pass can be done in
 * slices, with fieldsSet recording how far the second has come. An instance belongs to one file,
 * whose name goes into its failures and within which ids are unique.
 */
using System.Text.Json;

namespace Checkpoint.Platform;

/// <summary>
/// Builds the detached object trees of one scene or template file. Objects and components are made first,
/// then every field is set, so a reference may point anywhere in the file.
/// </summary>
internal sealed partial class SceneFileReader
{
    /// <summary>
    /// CheckKeys refuses a key that is not listed, so a new key needs an entry here as well as code
    /// that reads it. The error message prints the list in this order.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "id", "tag", "layer", "active", "keep", "position", "rotation", "scale", "components", "children", "template"];
    /// <summary>
    /// An override changes an existing object below a copy, so it can neither rename it, nor make
    /// it from a template, nor keep it across loads as a root.
    /// </summary>
    private static readonly string[] OverrideKeys = ["override", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    private readonly JsonSceneSource source;
    private readonly List<SceneObject> roots = new();
    /// <summary>
    /// Filled by ReadObjectKeys for objects at any depth, and compared with exact case.
    /// </summary>
    private readonly Dictionary<string, SceneObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Components whose fields are still to be set, in the order they were read. Each holds a
    /// JsonElement, so the JsonDocument behind it must not be disposed before SetFields has
    /// returned true.
    /// </summary>
    private readonly List<PendingComponent> pending = new();

    public SceneFileReader(JsonSceneSource source, string file)
    {
        this.source = source;
        File = file;
    }

    /// <summary>The file as named in messages.</summary>
    public string File { get; }

    /// <summary>
    /// The live list, not a snapshot: it grows as roots are added.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// Only creates the exception; the caller throws it, which allows its use in ?? and switch
    /// expressions.
    /// </summary>
    public SceneDataException Fail(string where, string problem) => new(File, where, problem);

    /// <summary>Builds a root object of the file.</summary>
    public SceneObject AddRoot(JsonElement entry, string where)
    {
        var obj = BuildObject(entry, null, where, isRoot: true);
        roots.Add(obj);
        return obj;
    }

    /// <summary>
    /// Builds a root object of the file a part at a time: the first step builds the root and its components, each
    /// later one up to <paramref name="childrenPerStep"/> of its children (with all that is below them).
    /// </summary>
    public IEnumerable<SceneObject> AddRootInSteps(JsonElement entry, string where, int childrenPerStep)
    {
        // As an iterator it does nothing until enumerated, and a caller that stops early leaves
        // out the remaining children.
        var obj = BuildObject(entry, null, where, isRoot: true, withChildren: false);
        roots.Add(obj);
        yield return obj;
        int built = 0;
        // The place is worked out again because BuildObject puts the object's name only into its
        // own copy of where.
        foreach (var _ in AddChildren(entry, obj, ReplaceLast(where, obj.Name), isCopy: entry.TryGetProperty("template", out var _)))
        {
            // With 10 children and 4 per step, it yields after the root, after child 4 and after
            // child 8; the last 2 are built by the final move, which reports the end.
            // childrenPerStep must not be zero, as the remainder would then throw.
            if (++built % childrenPerStep == 0) yield return obj;
        }
    }

    /// <summary>Sets the fields of every component built so far.</summary>
    public void SetFields() => SetFields(int.MaxValue);

    /// <summary>Sets the fields of up to <paramref name="count"/> more of the components built so far; true once all of them are set.</summary>
    public bool SetFields(int count)
    {
        // Compared by subtraction because fieldsSet + count could overflow when count is
        // int.MaxValue. With 10 queued, 4 set and a count of 3, 6 are left, so end is 7.
        int end = pending.Count - fieldsSet <= count ? pending.Count : fieldsSet + count;
        // The field itself is the loop counter, so the next call goes on where this one stopped.
        for (; fieldsSet < end; fieldsSet++) SetComponentFields(pending[fieldsSet]);
        if (fieldsSet < pending.Count) return false;
        // Emptying the queue and resetting the index together lets roots added later start a new
        // batch. An empty queue gets here at once and returns true.
        pending.Clear();
        fieldsSet = 0;
        return true;
    }

    /// <summary>
    /// Index in pending of the next component to set; it stays between 0 and pending.Count.
    /// </summary>
    private int fieldsSet;

    /// <summary>
    /// Creates the object, or clones a template's root, puts it below its parent and applies the
    /// entry to it. Component fields are only queued, so the result is not complete until SetFields
    /// has run.
    /// </summary>
    private SceneObject BuildObject(JsonElement entry, Transform? parent, string where, bool isRoot, bool withChildren = true)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Fail(where, $"an object must be a JSON object, got {Show(entry)}");
        // Checked before anything is created, so a misspelt key is reported and not ignored.
        CheckKeys(entry, ObjectKeys, where, "an object");

        string? name = null;
        if (entry.TryGetProperty("name", out var nameValue))
        {
            if (nameValue.ValueKind != JsonValueKind.String || nameValue.GetString()!.Length == 0) throw Fail(where + ".name", $"expected a non-empty string, got {Show(nameValue)}");
            name = nameValue.GetString()!;
        }

        SceneObject obj;
        Template? template = null;
        if (entry.TryGetProperty("template", out var templateValue))
        {
            if (templateValue.ValueKind != JsonValueKind.String) throw Fail(where + ".template", $"expected a template name, got {Show(templateValue)}");
            template = source.Templates.GetForCopy(templateValue.GetString()!, this, where + ".template");
            obj = SceneCloner.Clone(template.Root);
            // The clone can share event objects with the template, and those would act on the
            // template's components. This runs before the entry is applied because source and copy
            // are paired by index, which needs the copy to still have the template's shape.
            OperationBinder.SeparateEvents(template.Root, obj);
            if (name != null) obj.Name = name;
        }
        else
        {
            // Only a copy may leave out its name, since it has the one from the template.
            if (name == null) throw Fail(where, "an object needs a \"name\"");
            obj = new SceneObject(name);
        }
        where = ReplaceLast(where, obj.Name);

        // Taken over for roots only, as a child may not be kept across loads. It comes before
        // ApplyEntry so that a "keep" key in the entry has the last word.
        if (template != null && isRoot) obj.KeepAcrossLoads = template.Root.KeepAcrossLoads;
        if (parent != null) obj.Transform.SetParent(parent, false);
        ApplyEntry(entry, obj, where, isRoot, isCopy: template != null, withChildren);
        return obj;
    }

    /// <summary>
    /// Used for new objects, copies and overridden objects alike. isCopy says that obj came from a
    /// template, so component entries may match existing ones and children may be overrides.
    /// </summary>
    private void ApplyEntry(JsonElement entry, SceneObject obj, string where, bool isRoot, bool isCopy, bool withChildren = true)
    {
        ReadObjectKeys(entry, obj, where, isRoot);

        if (entry.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Fail(where + ".components", $"expected an array of components, got {Show(components)}");
            // Belongs to this one components array: two entries of the same type in it address the
            // first and the second such component, while another entry for the same object starts
            // over.
            var matched = new HashSet<Component>();
            int i = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(c, obj, isCopy, matched, $"{where}/components[{i++}]", where);
        }

        if (!withChildren) return;
        // AddChildren is lazy, so the empty loop is what gets the children built.
        foreach (var _ in AddChildren(entry, obj, where, isCopy))
        {
        }
    }

    /// <summary>The entry's children built below <paramref name="obj"/>, one for each step of the enumeration.</summary>
    private IEnumerable<bool> AddChildren(JsonElement entry, SceneObject obj, string where, bool isCopy)
    {
        if (!entry.TryGetProperty("children", out var children)) yield break;
        if (children.ValueKind != JsonValueKind.Array) throw Fail(where + ".children", $"expected an array of objects, got {Show(children)}");
        int i = 0;
        foreach (var child in children.EnumerateArray())
        {
            if (child.ValueKind == JsonValueKind.Object && child.TryGetProperty("override", out var path))
            {
                Override(child, path, obj, isCopy, where, $"{where}/children[{i}]");
            }
            else
            {
                // This name only serves messages. A template child without a name is called
                // children[2], say, until BuildObject knows the copy's name and puts it in.
                var childName = child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                    ? n.GetString()! : $"children[{i}]";
                BuildObject(child, obj.Transform, $"{where}/{childName}", isRoot: false);
            }
            // Overrides count as well, so the index in a message is the position in the JSON
            // array.
            i++;
            yield return true;
        }
    }

    // a child entry { "override": "Path/Below" } changes an object that a template copy brought along instead of
    // adding one: its keys, its components (matched by type, as on the copy's root) and more children
    private void Override(JsonElement entry, JsonElement path, SceneObject copy, bool isCopy, string copyWhere, string where)
    {
        CheckKeys(entry, OverrideKeys, where, "an override");
        // An object created by its own entry has nothing to override; its children are written out
        // directly.
        if (!isCopy) throw Fail(where + ".override", "only the children of a template copy can override an object of the copy");
        if (path.ValueKind != JsonValueKind.String || path.GetString()!.Length == 0) throw Fail(where + ".override", $"expected a path below the copy, got {Show(path)}");
        var target = copy.Transform.Find(path.GetString()!)?.Object
            ?? throw Fail(where + ".override", $"the copy of '{copy.Name}' has no object at path '{path.GetString()}'");
        // Passing isCopy as true lets an override hold further overrides, whose paths then start
        // at this target.
        ApplyEntry(entry, target, $"{copyWhere}/{path.GetString()}", isRoot: false, isCopy: true);
    }

    /// <summary>
    /// Changes only what the entry names, so a copy or an overridden object keeps the template's
    /// values for the rest.
    /// </summary>
    private void ReadObjectKeys(JsonElement entry, SceneObject obj, string where, bool isRoot)
    {
        if (entry.TryGetProperty("id", out var id))
        {
            if (id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0) throw Fail(where + ".id", $"expected a non-empty string, got {Show(id)}");
            if (!ids.TryAdd(id.GetString()!, obj)) throw Fail(where + ".id", $"id '{id.GetString()}' is used twice in this file (also by '{ids[id.GetString()!].Path}')");
        }
        if (entry.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String) throw Fail(where + ".tag", $"expected a string, got {Show(tag)}");
            obj.Tag = tag.GetString()!;
        }
        if (entry.TryGetProperty("layer", out var layer))
        {
            // A layer is given by name, where a negative lookup result means unknown, or by a
            // number from 0 to 31; 32 or 1.5 is refused.
            obj.Layer = layer.ValueKind switch
            {
                JsonValueKind.String when Layers.NameToLayer(layer.GetString()!) is var l and >= 0 => l,
                JsonValueKind.Number when layer.TryGetInt32(out var n) && n is >= 0 and < 32 => n,
                _ => throw Fail(where + ".layer", $"unknown layer {Show(layer)}"),
            };
        }
        if (entry.TryGetProperty("active", out var active))
        {
            // Going through Convert gives these keys the same type checks and messages as
            // component fields.
            obj.SetActive((bool)Convert(active, typeof(bool), where + ".active", obj, false)!);
        }
        if (entry.TryGetProperty("keep", out var keep))
        {
            bool value = (bool)Convert(keep, typeof(bool), where + ".keep", obj, false)!;
            // "keep": false is allowed on a child, since it asks for nothing.
            if (value && !isRoot) throw Fail(where + ".keep", "only root objects can be kept across scene loads");
            obj.KeepAcrossLoads = value;
        }
        if (entry.TryGetProperty("position", out var position))
        {
            obj.Transform.LocalPosition = (System.Numerics.Vector3)Convert(position, typeof(System.Numerics.Vector3), where + ".position", obj, false)!;
        }
        if (entry.TryGetProperty("rotation", out var rotation))
        {
            obj.Transform.LocalRotation = (System.Numerics.Quaternion)Convert(rotation, typeof(System.Numerics.Quaternion), where + ".rotation", obj, false)!;
        }
        if (entry.TryGetProperty("scale", out var scale))
        {
            obj.Transform.LocalScale = (System.Numerics.Vector3)Convert(scale, typeof(System.Numerics.Vector3), where + ".scale", obj, false)!;
        }
    }

    /// <summary>
    /// Finds or creates the component and queues its entry. Its fields must wait, because they may
    /// refer to objects further down in the file.
    /// </summary>
    private void AddComponent(JsonElement entry, SceneObject obj, bool isCopy, HashSet<Component> matched, string indexWhere, string objectWhere)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Fail(indexWhere, $"a component must be a JSON object, got {Show(entry)}");
        if (!entry.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
        {
            throw Fail(indexWhere, "a component needs a \"type\" naming its class");
        }
        var typeName = typeValue.GetString()!;
        if (!source.Types.TryResolve(typeName, out var type, out var problem)) throw Fail(indexWhere, problem);

        Component? component = null;
        // Types are compared exactly, so a derived component is not matched by its base type. If a
        // copy has two Wheel components, three Wheel entries change the first, change the second
        // and add a third.
        if (isCopy)
        {
            // an entry overrides the copy's first component of that type not overridden yet
            component = obj.Components.FirstOrDefault(c => c.GetType() == type && !matched.Contains(c));
        }
        if (component == null)
        {
            try
            {
                // A non-public parameterless constructor will do. A missing one, or one that
                // throws, is reported at this place in the file; other exceptions pass through.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
            {
                throw Fail(indexWhere, $"cannot create a {typeName}: {(e.InnerException ?? e).Message}");
            }
            obj.AddComponent(component);
        }
        // New components are marked too, or the next entry of the same type would override the one
        // just added and not add its own.
        matched.Add(component);
        pending.Add(new PendingComponent(component, entry, $"{objectWhere}/{typeName}"));
    }

    /// <summary>
    /// Sets the members the entry names, in file order. On a component that came with a template
    /// copy, the others keep their values.
    /// </summary>
    private void SetComponentFields(PendingComponent p)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in p.Entry.EnumerateObject())
        {
            // "type" was used to pick the class. Retired names are passed over before the member
            // lookup, which would fail on them.
            if (prop.Name == "type" || SceneRetiredAttribute.Covers(p.Component.GetType(), prop.Name)) continue;
            var where = $"{p.Where}.{prop.Name}";
            var member = SceneMembers.Find(p.Component.GetType(), prop.Name)
                ?? throw Fail(where, $"{p.Component.GetType().Name} has no field '{prop.Name}'");
            // Compares the member's name and not the JSON key, so giving both an earlier and the
            // current name of one field counts as setting it twice.
            if (!seen.Add(member.Name)) throw Fail(where, "set twice");
            var value = Convert(prop.Value, member.Type, where, p.Component.Object, member.IsPicture);
            SetMember(member, p.Component, value, where);
        }
    }

    /// <summary>Sets a member; a property setter that throws fails the load at that field.</summary>
    private void SetMember(SceneMember member, object target, object? value, string where)
    {
        try
        {
            // A setter that is called through reflection has its exception wrapped, so the inner
            // message is reported.
            member.Set(target, value);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            throw Fail(where, $"setting it failed: {(e.InnerException ?? e).Message}");
        }
    }

    /// <summary>
    /// Repeated keys are refused because TryGetProperty returns only the last one, and the earlier
    /// value would be lost unnoticed.
    /// </summary>
    private void CheckKeys(JsonElement entry, string[] allowed, string where, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in entry.EnumerateObject())
        {
            if (Array.IndexOf(allowed, prop.Name) < 0) throw Fail(where, $"unknown key '{prop.Name}' in {what} (known: {string.Join(", ", allowed)})");
            if (!seen.Add(prop.Name)) throw Fail(where, $"key '{prop.Name}' appears twice");
        }
    }

    /// <summary>
    /// Puts the real name in place of the last segment: "objects/children[2]" with the name Car
    /// becomes "objects/Car". Without a slash the name is the whole place.
    /// </summary>
    private static string ReplaceLast(string where, string name)
    {
        int slash = where.LastIndexOf('/');
        return slash < 0 ? name : where[..(slash + 1)] + name;
    }

    /// <summary>A JSON value, shortened for a message.</summary>
    internal static string Show(JsonElement value)
    {
        var text = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
            _ => value.GetRawText(),
        };
        // Text of up to 40 characters is kept; a longer one is cut to 37 plus three dots, which
        // makes 40 again.
        return text.Length > 40 ? text[..37] + "..." : text;
    }

    /// <summary>
    /// Where holds the object's place and the type name as written in the file, to which
    /// SetComponentFields adds the field.
    /// </summary>
    private readonly record struct PendingComponent(Component Component, JsonElement Entry, string Where);
}
