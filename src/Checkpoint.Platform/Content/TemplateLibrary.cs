using System.Text.Json;

namespace Checkpoint.Platform;

/// <summary>
/// The templates of a content folder (templates/NAME.template.json), each loaded on first use and kept.
/// References inside a template resolve inside it; a template may copy or reference other templates, but a
/// template that (through others) copies itself is an error.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly JsonSceneSource source;
    private readonly Dictionary<string, Template> loaded = new(StringComparer.Ordinal);
    // the templates being loaded, outermost first
    private readonly List<string> chain = new();
    // templates whose objects exist and whose fields are being set: fields elsewhere may already refer to them
    private readonly Dictionary<string, Template> settingFields = new(StringComparer.Ordinal);
    private readonly List<string> addedInThisLoad = new();

    internal TemplateLibrary(JsonSceneSource source) => this.source = source;

    /// <summary>Names of the templates loaded so far.</summary>
    public IEnumerable<string> Loaded => loaded.Keys;

    /// <summary>The template <paramref name="name"/>, loaded on first use; throws <see cref="SceneDataException"/> when it does not load.</summary>
    public Template Get(string name) => Load(name, null, "");

    internal Template GetForCopy(string name, SceneFileReader from, string where) => Load(name, from, where);

    internal Template GetForReference(string name, SceneFileReader from, string where) =>
        settingFields.TryGetValue(name, out var inProgress) ? inProgress : Load(name, from, where);

    private Template Load(string name, SceneFileReader? from, string where)
    {
        if (loaded.TryGetValue(name, out var cached)) return cached;
        if (chain.Contains(name))
        {
            var cycle = chain.SkipWhile(n => n != name).Append(name);
            throw Fail(from, where, $"cyclic template: {string.Join(" -> ", cycle)}", name);
        }
        source.CheckName(name, "template", from, where);
        var relative = $"templates/{name}.template.json";
        if (!source.Exists(relative)) throw Fail(from, where, $"no template '{name}' ({source.Display(relative)})", name);

        bool outermost = chain.Count == 0;
        chain.Add(name);
        try
        {
            var template = Read(name, relative);
            loaded[name] = template;
            addedInThisLoad.Add(name);
            return template;
        }
        catch (SceneDataException) when (outermost)
        {
            // nothing of a failed load stays: the templates it loaded may refer to the one that failed
            foreach (var n in addedInThisLoad) loaded.Remove(n);
            throw;
        }
        finally
        {
            chain.Remove(name);
            settingFields.Remove(name);
            if (outermost) addedInThisLoad.Clear();
        }
    }

    private Template Read(string name, string relative)
    {
        var reader = new SceneFileReader(source, source.Display(relative));
        using var doc = source.ReadJson(relative);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("object", out var entry) || root.EnumerateObject().Count() != 1)
        {
            throw reader.Fail("", "a template file is { \"object\": { ... } }");
        }
        var label = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : name;
        var obj = reader.AddRoot(entry, $"object/{label}");
        var template = new Template(name, obj);
        settingFields[name] = template;
        reader.SetFields();
        return template;
    }

    private SceneDataException Fail(SceneFileReader? from, string where, string problem, string name) =>
        from != null ? from.Fail(where, problem) : new SceneDataException(source.Display($"templates/{name}.template.json"), "", problem);
}
