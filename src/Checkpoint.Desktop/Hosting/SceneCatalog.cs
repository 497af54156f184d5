namespace Checkpoint.Desktop.Hosting;

/// <summary>The scene files of a content folder: content/scenes/NAME.scene.json.</summary>
internal static class SceneCatalog
{
    public const string Suffix = ".scene.json";

    /// <summary>Names of every scene file, sorted.</summary>
    public static IReadOnlyList<string> Names(string contentDir)
    {
        var folder = Path.Combine(contentDir, "scenes");
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*" + Suffix)
            .Select(f => Path.GetFileName(f)[..^Suffix.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Null when <paramref name="name"/> is a scene of the folder, else what is wrong in one line.</summary>
    public static string? Check(string contentDir, string name)
    {
        // a plain name only: the option must not reach files outside content/scenes
        if (name.Length == 0 || name.StartsWith('.') || name.IndexOfAny(['/', '\\', ':']) >= 0
            || name.Any(c => char.IsControl(c)))
        {
            return $"'{name}' is not a scene name";
        }
        if (File.Exists(Path.Combine(contentDir, "scenes", name + Suffix))) return null;
        var known = Names(contentDir);
        var list = known.Count == 0 ? "none" : string.Join(", ", known);
        return $"no scene '{name}' in {Path.Combine(contentDir, "scenes")} (scenes: {list})";
    }
}
