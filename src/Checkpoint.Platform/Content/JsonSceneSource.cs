using System.Reflection;
using System.Text.Json;

namespace Checkpoint.Platform;

/// <summary>
/// Scenes, templates and materials read from a content folder (build.json, scenes/, templates/, materials/,
/// pictures/). Every load builds new detached objects; scene files are read and parsed once, templates and materials
/// are loaded once and shared.
/// A file that does not load throws one <see cref="SceneDataException"/> and nothing of it is kept.
/// </summary>
public sealed class JsonSceneSource : IStepwiseSceneSource
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string root;
    private readonly string label;
    private readonly List<string> buildList;
    private readonly Dictionary<string, bool> pictures = new(StringComparer.Ordinal);

    private JsonSceneSource(string contentDir, ComponentTypeRegistry types, bool requireBuildList = true)
    {
        root = Path.GetFullPath(contentDir);
        label = Path.GetFileName(Path.TrimEndingDirectorySeparator(root));
        if (label.Length == 0) label = root;
        Types = types;
        Templates = new TemplateLibrary(this);
        Materials = new MaterialLibrary(this);
        if (!Directory.Exists(root)) throw new SceneDataException(contentDir, "", "no such content folder");
        buildList = requireBuildList || Exists("build.json") ? ReadBuildList() : new List<string>();
    }

    /// <summary>A source over <paramref name="contentDir"/> whose components come from the platform and <paramref name="componentAssemblies"/>.</summary>
    public static JsonSceneSource FromDirectory(string contentDir, params Assembly[] componentAssemblies) =>
        new(contentDir, new ComponentTypeRegistry(componentAssemblies));

    /// <summary>Like <see cref="FromDirectory"/>, but a folder without build.json has an empty build (content checks while the game is being written).</summary>
    public static JsonSceneSource ForChecks(string contentDir, params Assembly[] componentAssemblies) =>
        new(contentDir, new ComponentTypeRegistry(componentAssemblies), requireBuildList: false);

    /// <summary>The content folder, as a full path.</summary>
    public string ContentDirectory => root;

    /// <summary>The component types scene data may name.</summary>
    public ComponentTypeRegistry Types { get; }

    /// <summary>The templates, loaded on first use and then kept.</summary>
    public TemplateLibrary Templates { get; }

    /// <summary>The materials of <c>content/materials/</c>, by name.</summary>
    public MaterialLibrary Materials { get; }

    /// <inheritdoc/>
    public IReadOnlyList<string> BuildList => buildList;

    /// <inheritdoc/>
    public IReadOnlyList<SceneObject> Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene build index {buildIndex} is out of range (0..{buildList.Count - 1}).");
        }
        return LoadScene(buildList[buildIndex]);
    }

    /// <summary>The largest file of scene data read; the largest shipped one is under 100 KiB.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>Components whose fields one step of a build in steps sets (a week's scenery has a hundred or so).</summary>
    private const int FieldsPerStep = 40;

    /// <summary>Children of a root object that one step of a build in steps builds (a week's scenery has about 140).</summary>
    private const int ChildrenPerStep = 40;

    /// <inheritdoc/>
    /// <remarks>A step for each root object of the file and each <see cref="ChildrenPerStep"/> of its children, then one for each <see cref="FieldsPerStep"/> components whose fields are set.</remarks>
    public IEnumerator<IReadOnlyList<SceneObject>?> LoadInSteps(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene build index {buildIndex} is out of range (0..{buildList.Count - 1}).");
        }
        return SceneSteps(buildList[buildIndex]);
    }

    /// <summary>Builds the root objects of scenes/NAME.scene.json (in the build list or not).</summary>
    public IReadOnlyList<SceneObject> LoadScene(string name)
    {
        using var steps = SceneSteps(name);
        while (steps.MoveNext())
        {
            if (steps.Current is { } roots) return roots;
        }
        throw new InvalidOperationException($"the build of scene '{name}' ended without its objects");
    }

    private IEnumerator<IReadOnlyList<SceneObject>?> SceneSteps(string name)
    {
        var relative = $"scenes/{name}.scene.json";
        CheckName(name, "scene", null, "");
        if (!Exists(relative)) throw new SceneDataException(Display(relative), "", "no such file");
        var reader = new SceneFileReader(this, Display(relative));
        var top = ParsedScene(relative);
        if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array
            || top.EnumerateObject().Count() != 1)
        {
            throw reader.Fail("", "a scene file is { \"objects\": [ ... ] }");
        }
        int i = 0;
        foreach (var entry in objects.EnumerateArray())
        {
            var rootName = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString() : $"[{i}]";
            foreach (var _ in reader.AddRootInSteps(entry, $"objects/{rootName}", ChildrenPerStep)) yield return null;
            i++;
        }
        while (!reader.SetFields(FieldsPerStep)) yield return null;
        yield return reader.Roots;
    }

    /// <summary>
    /// The parsed text of a scene file, read once: a week change builds its scene again from it without reading and
    /// parsing the file again. A file that fails to parse is not kept, so the next load reports it again.
    /// </summary>
    private JsonElement ParsedScene(string relative)
    {
        if (!parsedScenes.TryGetValue(relative, out var doc))
        {
            doc = ReadJson(relative);
            parsedScenes[relative] = doc;
        }
        return doc.RootElement;
    }

    private readonly Dictionary<string, JsonDocument> parsedScenes = new(StringComparer.Ordinal);

    /// <summary>The template <paramref name="name"/> (templates/NAME.template.json), loaded on first use.</summary>
    public Template LoadTemplate(string name) => Templates.Get(name);

    /// <summary>Loads every scene (of the build and under scenes/), every template and every material once; throws the first failure.</summary>
    public void ValidateAll()
    {
        _ = Materials.Names;
        var scenes = buildList.Concat(ListFiles("scenes", "*.scene.json").Select(f => StripSuffix(f, "scenes/", ".scene.json"))).Distinct();
        foreach (var scene in scenes) LoadScene(scene);
        foreach (var file in ListFiles("templates", "*.template.json")) LoadTemplate(StripSuffix(file, "templates/", ".template.json"));
    }

    // ---- files ----

    internal string Display(string relative) => $"{label}/{relative}";

    internal bool Exists(string relative) => File.Exists(Path.Combine(root, relative));

    /// <summary>Files of a folder of the content, as paths relative to it, sorted.</summary>
    internal IEnumerable<string> ListFiles(string folder, string pattern)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, pattern).Select(f => $"{folder}/{Path.GetFileName(f)}").Order(StringComparer.Ordinal).ToList();
    }

    internal JsonDocument ReadJson(string relative)
    {
        string text;
        var path = Path.Combine(root, relative);
        // reading a FIFO would wait for a writer for ever, reading a device never end
        if (FileKind.NotRegular(path, followLink: true) is { } kind) throw new SceneDataException(Display(relative), "", $"is {kind}, not a file of scene data");
        try
        {
            text = BoundedFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(Display(relative), "", $"cannot be read: {e.Message}", e);
        }
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut < 0) cut = reason.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut].TrimEnd('.', ' ');
            var where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new SceneDataException(Display(relative), where, $"bad JSON: {reason}", e);
        }
    }

    /// <summary>Scene, template and picture names are plain relative names: nothing that leaves the content folder.</summary>
    internal void CheckName(string name, string what, SceneFileReader? from, string where)
    {
        if (IsSafeName(name)) return;
        var problem = $"'{name}' is not a valid {what} name";
        throw from != null ? from.Fail(where, problem) : new SceneDataException(Display(what + "s"), "", problem);
    }

    internal void CheckPicture(string name, SceneFileReader from, string where)
    {
        if (name.Length == 0) return;
        CheckName(name, "picture", from, where);
        var relative = $"pictures/{name}.png";
        if (!pictures.TryGetValue(name, out var exists)) pictures[name] = exists = Exists(relative);
        if (!exists) throw from.Fail(where, $"no picture '{name}' ({Display(relative)})");
        if (FileKind.NotRegular(Path.Combine(root, relative), followLink: true) is { } kind) throw from.Fail(where, $"{Display(relative)} is {kind}, not a picture");
    }

    private List<string> ReadBuildList()
    {
        const string Relative = "build.json";
        if (!Exists(Relative)) throw new SceneDataException(Display(Relative), "", "no such file (it lists the scenes of the build: { \"scenes\": [ ... ] })");
        using var doc = ReadJson(Relative);
        var top = doc.RootElement;
        var file = Display(Relative);
        if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array
            || top.EnumerateObject().Count() != 1)
        {
            throw new SceneDataException(file, "", "expected { \"scenes\": [ \"name\", ... ] }");
        }
        var list = new List<string>();
        int i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            var where = $"scenes[{i++}]";
            if (s.ValueKind != JsonValueKind.String) throw new SceneDataException(file, where, $"expected a scene name, got {SceneFileReader.Show(s)}");
            var name = s.GetString()!;
            if (!IsSafeName(name)) throw new SceneDataException(file, where, $"'{name}' is not a valid scene name");
            if (list.Contains(name)) throw new SceneDataException(file, where, $"scene '{name}' is listed twice");
            list.Add(name);
        }
        return list;
    }

    private static bool IsSafeName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && name.IndexOfAny(['\\', ':', '\0']) < 0
        && name.Split('/').All(s => s.Length > 0 && s != "." && s != "..");

    private static string StripSuffix(string file, string prefix, string suffix) => file[prefix.Length..^suffix.Length];
}
