using System.Text;
using System.Text.Json;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Fonts;

/// <summary>
/// The code points the window's font is loaded with: Latin, Cyrillic and punctuation, plus every character
/// of every string in the scene and template files, so that no UI text falls back to a missing-glyph box.
/// </summary>
internal static class UiGlyphs
{
    /// <summary>The bundled font, relative to the content folder.</summary>
    public const string FontFile = "fonts/DejaVuSans.ttf";

    /// <summary>Always loaded: printable ASCII, Latin-1, basic Cyrillic, typographic punctuation and a few signs.</summary>
    public static readonly (int First, int Last)[] BaseRanges =
    [
        (0x20, 0x7E),
        (0xA0, 0xFF),
        (0x400, 0x45F),
        (0x2010, 0x2026),
        (0x2030, 0x2030),
        (0x2039, 0x203A),
        (0x20AC, 0x20AC),
        (0x20BD, 0x20BD),
        (0x2116, 0x2116),
    ];

    /// <summary>Every string value of the scene and template files, with the file it came from.</summary>
    public static IEnumerable<(string File, string Text)> ContentStrings(string contentDir)
    {
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(contentDir, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                JsonDocument doc;
                try
                {
                    doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(file, JsonSceneSource.MaxFileBytes), new JsonDocumentOptions
                    {
                        CommentHandling = JsonCommentHandling.Skip,
                        AllowTrailingCommas = true,
                    });
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
                {
                    // the scene loader reports broken files with their line; here they just add no text
                    continue;
                }
                using (doc)
                {
                    var strings = new List<string>();
                    Collect(doc.RootElement, strings);
                    foreach (var s in strings) yield return (file, s);
                }
            }
        }
    }

    /// <summary>The sorted, distinct code points to load: the base ranges and every character of the content's strings.</summary>
    public static int[] CodePoints(string contentDir)
    {
        var set = new HashSet<int>();
        foreach (var (first, last) in BaseRanges)
        {
            for (int c = first; c <= last; c++) set.Add(c);
        }
        foreach (var (_, text) in ContentStrings(contentDir))
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (!Rune.IsControl(rune)) set.Add(rune.Value);
            }
        }
        var result = set.ToArray();
        Array.Sort(result);
        return result;
    }

    /// <summary>Null when the content's font can be read, else what is wrong with it in one line.</summary>
    public static string? CheckFont(string contentDir)
    {
        var path = Path.Combine(contentDir, FontFile);
        if (!File.Exists(path)) return $"the font {path} is missing";
        if (FileKind.NotRegular(path, followLink: true) is { } kind) return $"the font {path} is {kind}, not a font file";
        try
        {
            TrueTypeCmap.Load(path);
            return null;
        }
        catch (InvalidDataException ex)
        {
            return ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the font {path} cannot be read ({ex.Message.TrimEnd('.')})";
        }
    }

    private static void Collect(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                into.Add(e.GetString()!);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Collect(item, into);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Collect(p.Value, into);
                break;
        }
    }
}
