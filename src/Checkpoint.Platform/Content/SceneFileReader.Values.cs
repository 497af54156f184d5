/*
 * Turns the JSON values of a scene file into the .NET values that fields, properties and event
 * arguments take. Convert picks a reader by the wanted type; arrays, lists and plain data classes
 * call back into it for their parts and extend the place text as they go, so a failure names the
 * exact item. References are looked up in the roots and ids collected while objects are built, so
 * the objects they name must exist before a value is converted. Mismatches are thrown as the
 * exception made by Fail, and ReadEvent catches those to try the next overload of an operation.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Checkpoint.Platform;

internal sealed partial class SceneFileReader
{
    /// <summary>Converts a JSON value to <paramref name="type"/>; <paramref name="self"/> is the object "." refers to.</summary>
    public object? Convert(JsonElement v, Type type, string where, SceneObject self, bool picture)
    {
        // An int? field takes null here, while a plain int given null goes on to ReadNumber and
        // fails.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, underlying, where, self, picture);

        if (type == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Expected(where, "a string", v);
            var s = v.GetString()!;
            // The picture flag comes from the member and is passed down through arrays and lists,
            // so each string of a marked list is checked under its own index.
            if (picture) source.CheckPicture(s, this, where);
            return s;
        }
        if (type == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(where, "true or false", v),
            };
        }
        // An enum is a value type but not a primitive, so without this line an enum of the program
        // would reach IsPlainData and be expected as a JSON object.
        if (type.IsEnum) return ReadEnum(v, type, where);
        // decimal is named because IsPrimitive is false for it; bool is a primitive too, but was
        // handled above.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(v, type, where);
        if (type == typeof(Vector2))
        {
            var f = ReadFloats(v, 2, 2, where, "[x, y]");
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = ReadFloats(v, 3, 3, where, "[x, y, z]");
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = ReadFloats(v, 4, 4, where, "[x, y, z, w]");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        // Scene data gives a rotation as three angles in degrees, so an array with the four
        // quaternion components fails on its length.
        if (type == typeof(Quaternion))
        {
            var f = ReadFloats(v, 3, 3, where, "Euler degrees [x, y, z]");
            return MathUtil.Euler(f[0], f[1], f[2]);
        }
        if (type == typeof(Color)) return ReadColor(v, where);

        // Null is a valid reference and leaves the member null; anything else has to resolve to an
        // existing object, or the load fails.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return v.ValueKind == JsonValueKind.Null ? null : ResolveReference(v, type, where, self);
        }
        // The member gets the template itself. No copy is made here, unlike the "template" key of
        // an object entry, which clones the template's root.
        if (type == typeof(Template))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            var name = ReadNamed(v, "template", where);
            return source.Templates.GetForReference(name, this, where);
        }
        if (type == typeof(Material))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            return source.Materials.Get(ReadNamed(v, "material", where), this, where);
        }
        // No null test is needed here: ReadEvent turns null into an event without bindings, so the
        // member does not end up null.
        if (type == typeof(UiEvent)) return ReadEvent(v, where, self);

        // Only one-dimensional arrays are read. An int[][] works, since its element type is again
        // such an array; an int[,] falls through to the failure at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            var et = type.GetElementType()!;
            var items = ReadItems(v, et, where, self, picture);
            // The items are boxed objects, so the array is created with the real element type and
            // filled through SetValue; an object[] could not be assigned to an int[] field.
            var array = Array.CreateInstance(et, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        // The type must be exactly List<T>; an interface such as IList<T> or another collection
        // type is not matched.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(v, type.GetGenericArguments()[0], where, self, picture)) list.Add(item);
            return list;
        }
        // This test comes after the specific types because it is broad: a component class with a
        // parameterless constructor would pass it too, and would then be built as new data instead
        // of being looked up as a reference.
        if (IsPlainData(type))
        {
            // A struct cannot be null, so null for one goes on to ReadPlain, which rejects it as
            // not being an object.
            if (v.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
            return ReadPlain(v, type, where, self);
        }
        // Interfaces, abstract classes, delegates and System types without a case above, such as
        // DateTime or Dictionary, end here.
        throw Fail(where, $"a field of type {type.Name} cannot be set from scene data");
    }

    /// <summary>
    /// Accepts types that ReadPlain can create: a struct needs no declared constructor, a class
    /// needs a parameterless one, public or not. A type without a namespace gives null in the
    /// System test and is accepted.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);

    /// <summary>
    /// Creates an instance and sets just the members named in the JSON, so the others keep what the
    /// constructor or the struct default gave them. Members are converted through Convert, so plain
    /// data may nest.
    /// </summary>
    private object ReadPlain(JsonElement v, Type type, string where, SceneObject self)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(where, $"an object with the fields of {type.Name}", v);
        object instance;
        try
        {
            instance = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps an exception thrown by the constructor, so the inner message is the
            // one that says what went wrong.
            throw Fail(where, $"cannot create a {type.Name}: {(e.InnerException ?? e).Message}");
        }
        // JSON may repeat a name and EnumerateObject returns each occurrence; without this set the
        // later value would silently overwrite the earlier one.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in v.EnumerateObject())
        {
            var at = $"{where}.{prop.Name}";
            var member = SceneMembers.Find(type, prop.Name) ?? throw Fail(at, $"{type.Name} has no field '{prop.Name}'");
            // a field and its earlier name are one field
            if (!seen.Add(member.Name)) throw Fail(at, "set twice");
            // self is handed on unchanged, so "." inside nested data still means the object that
            // holds the component. The picture flag is taken anew from each member.
            SetMember(member, instance, Convert(prop.Value, member.Type, at, self, member.IsPicture), at);
        }
        return instance;
    }

    /// <summary>
    /// Shared by arrays and lists. An empty array gives an empty list, and a null item is accepted
    /// only if the element type accepts null.
    /// </summary>
    private List<object?> ReadItems(JsonElement v, Type elementType, string where, SceneObject self, bool picture)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(where, "an array", v);
        var items = new List<object?>(v.GetArrayLength());
        int i = 0;
        // The index goes into the place before it is increased, so the first item of "names" is
        // reported as names[0].
        foreach (var item in v.EnumerateArray()) items.Add(Convert(item, elementType, $"{where}[{i++}]", self, picture));
        return items;
    }

    /// <summary>
    /// Takes a name, matched with exact case, or a whole number.
    /// </summary>
    private object ReadEnum(JsonElement v, Type type, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var name = v.GetString()!;
            // The name is compared with the declared ones first because Enum.Parse alone would
            // also accept texts such as "3" or "A, B". A combination of flags therefore has to be
            // given as a number.
            var match = Enum.GetNames(type).FirstOrDefault(n => n == name);
            if (match != null) return Enum.Parse(type, match);
        }
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
        {
            var value = Enum.ToObject(type, n);
            // With values 0, 1 and 2 declared, 3 is refused for an ordinary enum but accepted for
            // a flags enum, where it stands for 1 and 2 together.
            if (type.IsDefined(typeof(FlagsAttribute)) || Enum.IsDefined(type, value)) return value;
        }
        throw Expected(where, $"one of {string.Join(", ", Enum.GetNames(type))}", v);
    }

    private object ReadNumber(JsonElement v, Type type, string where)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(where, type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? "a number" : "an integer", v);
        if (type == typeof(float))
        {
            // Read as double so that the range can be tested before narrowing: 1e39 is a fine
            // double, but would become infinity as a float.
            double d = v.GetDouble();
            if (Math.Abs(d) > float.MaxValue) throw Expected(where, "a number in the range of a float", v);
            return (float)d;
        }
        if (type == typeof(double)) return v.GetDouble();
        if (type == typeof(decimal)) return v.GetDecimal();
        // Integer types go through long first. A fraction such as 2.5 fails here, as does a number
        // outside the range of long, even for a ulong field.
        if (!v.TryGetInt64(out var n)) throw Expected(where, "an integer", v);
        try
        {
            // ChangeType checks the range of the target type: 300 for a byte or -1 for a uint
            // overflows and is reported with the type's name.
            return System.Convert.ChangeType(n, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Expected(where, $"an integer in the range of {type.Name}", v);
        }
    }

    /// <summary>
    /// Reads an array of min to max numbers. A wrong length or a non-number item is reported
    /// against the whole value, with shape as the text of what was expected.
    /// </summary>
    private float[] ReadFloats(JsonElement v, int min, int max, string where, string shape)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max) throw Expected(where, shape, v);
        var result = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Expected(where, shape, v);
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    public Color ReadColor(JsonElement v, string where)
    {
        // The leading '#' is tested separately, so a text without it is refused whatever
        // TryParseHex makes of it. A string that fails either test drops through to the error
        // below.
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var hex) && v.GetString()!.StartsWith('#')) return hex;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var f = ReadFloats(v, 3, 4, where, "a colour");
            // Alpha is 1 when left out: [1, 0, 0] gives the same colour as [1, 0, 0, 1].
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw Expected(where, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]", v);
    }

    /// <summary>
    /// For the key "material" both "paint" and { "material": "paint" } give paint. The count test
    /// refuses further keys in the object form, which would otherwise be ignored without a word.
    /// </summary>
    private string ReadNamed(JsonElement v, string key, string where)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty(key, out var name) && name.ValueKind == JsonValueKind.String
            && v.EnumerateObject().Count() == 1)
        {
            return name.GetString()!;
        }
        throw Expected(where, $"a {key} name or {{ \"{key}\": \"name\" }}", v);
    }

    /// <summary>
    /// Builds the event with its bindings in file order. Each operation is found and compiled
    /// during the load, so a wrong target, name or argument fails here and not when the event is
    /// raised.
    /// </summary>
    private UiEvent ReadEvent(JsonElement v, string where, SceneObject self)
    {
        var result = new UiEvent();
        if (v.ValueKind == JsonValueKind.Null) return result;
        if (v.ValueKind != JsonValueKind.Array) throw Expected(where, "an array of { \"target\", \"operation\", \"args\" }", v);
        int i = 0;
        foreach (var entry in v.EnumerateArray())
        {
            var at = $"{where}[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object) throw Expected(at, "{ \"target\", \"operation\", \"args\" }", entry);
            CheckKeys(entry, ["target", "operation", "args"], at, "a binding");
            if (!entry.TryGetProperty("target", out var targetValue)) throw Fail(at, "a binding needs a \"target\"");
            if (!entry.TryGetProperty("operation", out var opValue) || opValue.ValueKind != JsonValueKind.String) throw Fail(at, "a binding needs an \"operation\" name");
            // Asking for typeof(object) makes Adapt return what was found as it is, so a path
            // without "#Type" gives a SceneObject, fails the cast and gets the message below.
            var target = ResolveReference(targetValue, typeof(object), at + ".target", self) as Component
                ?? throw Fail(at + ".target", "the target must name a component, as { \"ref\": \"Path#Type\" }");
            var operation = opValue.GetString()!;
            // A missing "args" leaves the default element, whose kind is Undefined, and counts as
            // no arguments. An explicit null is not the same and is refused.
            var args = entry.TryGetProperty("args", out var a) ? a : default;
            if (args.ValueKind != JsonValueKind.Undefined && args.ValueKind != JsonValueKind.Array) throw Expected(at + ".args", "an array", args);
            int count = args.ValueKind == JsonValueKind.Array ? args.GetArrayLength() : 0;
            var candidates = OperationBinder.Candidates(target.GetType(), operation, count);
            if (candidates.Count == 0) throw Fail(at + ".operation", $"{target.GetType().Name} has no operation '{operation}' taking {count} argument{(count == 1 ? "" : "s")}");
            SceneDataException? firstError = null;
            UiEventBinding? binding = null;
            // The first overload whose parameters accept all the arguments wins, with those of the
            // target's own class tried before those of its bases. Given ["a"], a candidate taking
            // an int fails to convert and a later one taking a string is bound.
            foreach (var method in candidates)
            {
                try
                {
                    var parameters = method.GetParameters();
                    var values = new object?[count];
                    // Here "." means the object holding the event, not the target of the binding.
                    for (int k = 0; k < count; k++) values[k] = Convert(args[k], parameters[k].ParameterType, $"{at}.args[{k}]", self, false);
                    binding = OperationBinder.Bind(target, method, values);
                    break;
                }
                catch (SceneDataException e)
                {
                    // The first error is kept because it belongs to the candidate that is tried
                    // first, which is the nearest to the target's own class.
                    firstError ??= e;
                }
            }
            // firstError is set whenever binding is null: there is at least one candidate, and
            // each one either bound or left an error.
            result.AddBinding(binding ?? throw firstError!);
        }
        return result;
    }

    /// <summary>
    /// Finds the object by path, then an optional component on it, and lets Adapt fit the result to
    /// the wanted type. "Car/Body#Wheel" is split into the path "Car/Body" and the component name
    /// "Wheel"; ".#Wheel" names a component of the holder itself.
    /// </summary>
    private object ResolveReference(JsonElement v, Type type, string where, SceneObject self)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var refValue) || refValue.ValueKind != JsonValueKind.String
            || v.EnumerateObject().Count() != 1)
        {
            throw Expected(where, "a reference { \"ref\": \"Path\" }", v);
        }
        var text = refValue.GetString()!;
        string path = text;
        string? componentName = null;
        int hash = text.IndexOf('#');
        if (hash >= 0)
        {
            path = text[..hash];
            componentName = text[(hash + 1)..];
        }
        var obj = FindObject(path, self) ?? throw Fail(where, NoObject(path));

        // The transform is taken from the object's own property, so this name has to be caught
        // before the search through Components.
        if (componentName == "Transform") return Adapt(obj.Transform, type, where, text);
        if (componentName != null)
        {
            // The first component that fits is taken. A base class name fits as well, so several
            // components of one object can match and their order decides.
            var component = obj.Components.FirstOrDefault(c => HasTypeName(c.GetType(), componentName))
                ?? throw Fail(where, $"object '{obj.Path}' has no component {componentName}");
            return Adapt(component, type, where, text);
        }
        return Adapt(obj, type, where, text);
    }

    /// <summary>
    /// Returns what was found if it already fits. Otherwise it steps from a component or transform
    /// to its object or that object's transform, or from an object to one of its components. It
    /// does not go from one component to a sibling of another type.
    /// </summary>
    private object Adapt(object found, Type type, string where, string text)
    {
        if (type.IsInstanceOfType(found)) return found;
        var obj = found switch
        {
            SceneObject o => o,
            Transform t => t.Object,
            Component c => c.Object,
            _ => null,
        };
        // A SceneObject field given "Car#Wheel" thus receives the object Car.
        if (type == typeof(SceneObject) && obj != null) return obj;
        if (type == typeof(Transform) && obj != null) return obj.Transform;
        if (found is SceneObject o2 && typeof(Component).IsAssignableFrom(type))
        {
            // a component field given an object takes that object's component of the field's type
            return o2.GetComponent(type) ?? throw Fail(where, $"object '{o2.Path}' has no component {type.Name}");
        }
        throw Fail(where, $"'{text}' is a {found.GetType().Name}, not a {type.Name}");
    }

    private static bool HasTypeName(Type type, string name)
    {
        // Aliases are read again at each level because the attribute is not inherited; an earlier
        // name of a base class therefore also finds components derived from it.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (t.Name == name || SceneAliasAttribute.Of(t).Contains(name)) return true;
        }
        return false;
    }

    private string NoObject(string path) => path.StartsWith('@') ? $"no object with id '{path[1..].Split('/')[0]}' in this file" : $"no object at path '{path}'";

    /// <summary>"." (the holder), "./Child" (below the holder), "@id", "@id/Child" or "Root/Child" from a root of the file.</summary>
    private SceneObject? FindObject(string path, SceneObject self)
    {
        // Returns null when nothing is found, so that the caller can report the place of the
        // reference.
        if (path == ".") return self;
        if (path.StartsWith("./", StringComparison.Ordinal)) return self.Transform.Find(path[2..])?.Object;
        string first;
        string? rest;
        int slash = path.IndexOf('/');
        // Only the first segment is resolved here: "Car/Body/Door" looks for the root Car and
        // leaves "Body/Door" to Transform.Find.
        if (slash < 0)
        {
            first = path;
            rest = null;
        }
        else
        {
            first = path[..slash];
            rest = path[(slash + 1)..];
        }
        SceneObject? start;
        if (first.StartsWith('@'))
        {
            ids.TryGetValue(first[1..], out start);
        }
        else
        {
            // If several roots share a name, the one added first is taken; an id reaches the
            // others.
            start = roots.FirstOrDefault(r => r.Name == first);
        }
        if (start == null || rest == null) return start;
        return start.Transform.Find(rest)?.Object;
    }

    // the value of a key field (a service key, say) is a secret: a wrong one is described, never shown
    private SceneDataException Expected(string where, string what, JsonElement got) =>
        Fail(where, $"expected {what}, got {(IsSecretField(where) ? Kind(got) : Show(got))}");

    /// <summary>
    /// Looks only at the part after the last dot, ignoring case: "Main/Net.apiKey" is tested as
    /// "apiKey". For "key" the end of the name counts, so "keyboard" is not held back.
    /// </summary>
    private static bool IsSecretField(string where)
    {
        var field = where[(where.LastIndexOf('.') + 1)..];
        return field.EndsWith("key", StringComparison.OrdinalIgnoreCase) || field.Contains("secret", StringComparison.OrdinalIgnoreCase)
            || field.Contains("token", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Names the kind of a simple value without its content. Objects and arrays can go to Show,
    /// which gives no more than "an object" or the number of items.
    /// </summary>
    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => Show(value),
    };
}
