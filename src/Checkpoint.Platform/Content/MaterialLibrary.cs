/*
 * Merges the material definitions of a content folder into one table by name, and hands out the
 * same instance to each caller that asks for a name. Nothing is read at construction: the first
 * lookup or listing goes through the lazy table, which reads and checks all the files in one go.
 * One bad entry therefore fails that first use, even when another material was asked for.
 */
using System.Text.Json;

namespace Checkpoint.Platform;

/// <summary>
/// The shared materials of a content folder: materials.json and every materials/*.json (one file per
/// subsystem), merged; a name defined twice is an error. One <see cref="Material"/> instance per name.
/// </summary>
public sealed class MaterialLibrary
{
    private readonly JsonSceneSource source;
    private Dictionary<string, Material>? materials;

    internal MaterialLibrary(JsonSceneSource source) => this.source = source;

    /// <summary>Every material name, sorted.</summary>
    public IReadOnlyList<string> Names => All.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>The shared material <paramref name="name"/>; throws <see cref="SceneDataException"/> when there is none.</summary>
    public Material Get(string name) =>
        All.TryGetValue(name, out var m) ? m : throw new SceneDataException(source.Display("materials"), "", $"no material '{name}'");

    /// <summary>
    /// Fails through the caller's reader, so the error points to the place in the data that names
    /// the material, not to the materials folder.
    /// </summary>
    internal Material Get(string name, SceneFileReader from, string where) =>
        All.TryGetValue(name, out var m) ? m : throw from.Fail(where, $"no material '{name}'");

    /// <summary>
    /// Assigned only when the load returns, so a load that throws leaves the field null and the
    /// next use reads the files again.
    /// </summary>
    private Dictionary<string, Material> All => materials ??= LoadAll();

    private Dictionary<string, Material> LoadAll()
    {
        var result = new Dictionary<string, Material>(StringComparer.Ordinal);
        // Kept only for the error message: the display path of the file that first defined each
        // name.
        var definedIn = new Dictionary<string, string>(StringComparer.Ordinal);
        var files = new List<string>();
        if (source.Exists("materials.json")) files.Add("materials.json");
        files.AddRange(source.ListFiles("materials", "*.json"));
        foreach (var relative in files)
        {
            var reader = new SceneFileReader(source, source.Display(relative));
            using var doc = source.ReadJson(relative);
            var root = doc.RootElement;
            // The count rejects a second top-level key, including a repeated "materials", which
            // the property lookup alone would let pass.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("materials", out var list) || list.ValueKind != JsonValueKind.Object
                || root.EnumerateObject().Count() != 1)
            {
                throw reader.Fail("", "a materials file is { \"materials\": { \"name\": { \"color\": ..., \"picture\": ... } } }");
            }
            foreach (var entry in list.EnumerateObject())
            {
                var where = $"materials/{entry.Name}";
                // Also catches a name repeated within one file, as enumeration yields both
                // entries; the message then names that same file.
                if (definedIn.TryGetValue(entry.Name, out var other)) throw reader.Fail(where, $"material '{entry.Name}' is defined in {other} too");
                if (entry.Value.ValueKind != JsonValueKind.Object) throw reader.Fail(where, $"expected {{ \"color\": ..., \"picture\": ... }}, got {SceneFileReader.Show(entry.Value)}");
                // White stays when the entry has no "color" key.
                var material = new Material(entry.Name, Color.White);
                foreach (var key in entry.Value.EnumerateObject())
                {
                    switch (key.Name)
                    {
                        case "color":
                            material.Color = reader.ReadColor(key.Value, $"{where}.color");
                            break;
                        case "picture":
                            if (key.Value.ValueKind != JsonValueKind.String) throw reader.Fail($"{where}.picture", $"expected a picture name, got {SceneFileReader.Show(key.Value)}");
                            // Checked before it is assigned; an empty name passes without a file
                            // check.
                            source.CheckPicture(key.Value.GetString()!, reader, $"{where}.picture");
                            material.Picture = key.Value.GetString();
                            break;
                        default:
                            throw reader.Fail(where, $"unknown key '{key.Name}' in a material (known: color, picture)");
                    }
                }
                result[entry.Name] = material;
                definedIn[entry.Name] = source.Display(relative);
            }
        }
        return result;
    }
}
