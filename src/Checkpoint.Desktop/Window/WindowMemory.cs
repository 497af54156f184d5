using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Checkpoint.Desktop.Cli;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Where the window was when the last run ended: its windowed size and position and whether it was full
/// screen. Kept in window.json of the data folder, apart from prefs.json, whose keys are the game's own.
/// </summary>
internal sealed record WindowMemory(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The largest window.json read; the game writes about eighty bytes.</summary>
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>Farthest a remembered position may lie from the origin; beyond it the file is not ours.</summary>
    private const int MaxCoordinate = 1_000_000;

    /// <summary>A window must keep at least this much of its top edge on a monitor to count as on it.</summary>
    private const int GrabWidth = 64, GrabHeight = 32;

    /// <summary>The first run's window: the default size, centred, windowed.</summary>
    public static WindowMemory Default => new(WindowSize.Default.Width, WindowSize.Default.Height, null, null, false);

    /// <summary>
    /// The remembered window of <paramref name="dataDir"/>; <see cref="Default"/> when there is none yet, or when
    /// the file does not read (a warning naming the file and what is wrong; the game starts as on a first run).
    /// </summary>
    public static WindowMemory Load(string dataDir, ILog log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return Default;
        if (FileKind.NotRegular(path, followLink: true) is { } kind)
        {
            // a FIFO would wait for a writer for ever, a device never end
            log.Warning($"window: {path} is not read (it is {kind}); the window opens at the default size, centred");
            return Default;
        }
        try
        {
            var text = BoundedFile.ReadAllText(path, MaxFileBytes, BoundedFile.OwnFileTimeLimit);
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
                ?? throw new FormatException("not a JSON object");
            int width = Whole(root, "width", WindowSize.Min, WindowSize.Max) ?? throw new FormatException("no \"width\"");
            int height = Whole(root, "height", WindowSize.Min, WindowSize.Max) ?? throw new FormatException("no \"height\"");
            int? x = Whole(root, "x", -MaxCoordinate, MaxCoordinate);
            int? y = Whole(root, "y", -MaxCoordinate, MaxCoordinate);
            bool fullscreen = root["fullscreen"] is JsonValue f && f.TryGetValue(out bool on) && on;
            return new WindowMemory(width, height, x.HasValue && y.HasValue ? x : null, x.HasValue && y.HasValue ? y : null, fullscreen);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException or TimeoutException)
        {
            log.Warning($"window: {path} is not read ({ex.Message.TrimEnd('.')}); the window opens at the default size, centred");
            return Default;
        }
    }

    /// <summary>Writes window.json through a temporary file, so a kill leaves the old file or the new one; false (logged) when it cannot.</summary>
    public bool Save(string dataDir, ILog log)
    {
        var path = Path.Combine(dataDir, FileName);
        // a name of its own, created new: never a file another run writes, never written through a link
        var temp = $"{path}.tmp-{Guid.NewGuid():N}";
        var json = new JsonObject
        {
            ["width"] = Width,
            ["height"] = Height,
            ["fullscreen"] = Fullscreen,
        };
        if (X is { } x && Y is { } y)
        {
            json["x"] = x;
            json["y"] = y;
        }
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            log.Warning($"window: could not write {path} ({ex.Message.TrimEnd('.')})");
            return false;
        }
    }

    /// <summary>
    /// Where the window opens: the remembered position when its top edge is still on one of
    /// <paramref name="monitors"/> (x, y, width, height each), else null, which means centred.
    /// </summary>
    public (int X, int Y)? PositionOn(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (X is not { } x || Y is not { } y) return null;
        foreach (var m in monitors)
        {
            // the strip along the top of the window, where it is grabbed to move it, must be on the monitor
            int left = Math.Max(x, m.X), right = Math.Min(x + Width, m.X + m.Width);
            int top = Math.Max(y, m.Y), bottom = Math.Min(y + Math.Min(Height, GrabHeight), m.Y + m.Height);
            if (right - left >= Math.Min(GrabWidth, Width) && bottom - top >= Math.Min(GrabHeight, Height)) return (x, y);
        }
        return null;
    }

    private static int? Whole(JsonObject root, string key, int min, int max)
    {
        if (root[key] is not { } node) return null;
        if (node is not JsonValue value || !value.TryGetValue(out double number) || number != Math.Floor(number) || number < min || number > max)
        {
            throw new FormatException($"\"{key}\" is {node.ToJsonString()}, not a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }
        return (int)number;
    }
}
