using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// Scripted pointer input for tests (the hidden --script option): one command per line, at a time in
/// seconds of game time, played through the engine's <see cref="PointerScript"/>, the same path the
/// autoplayer's presses and the mouse's take.
/// <code>
/// # comment
/// 0.5 down X Y         the pointer goes down at screen pixels (origin bottom-left)
/// 0.6 move X Y [N]     the held pointer moves there over N frames (default 1)
/// 0.7 up               the pointer goes up where it is
/// 1.0 tap X Y          down, then up on the next frame
/// 1.5 press NAME       a tap on the named object: the centre of its UI rectangle, else the screen point of its
///                      collider's centre (or of its position) through the main camera
/// 2.0 back             the back key
/// 2.5 resize W H       the window (or the headless screen) becomes W x H pixels
/// 3.0 quit             ends the run
/// </code>
/// </summary>
internal sealed class InputScript
{
    private readonly List<Step> steps;
    private int next;

    private InputScript(List<Step> steps) => this.steps = steps;

    public bool Finished => next >= steps.Count;

    /// <summary>Reads a script; a bad line fails with "FILE:LINE: what is wrong".</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllLines(path), path);

    public static InputScript Parse(IReadOnlyList<string> lines, string source)
    {
        var steps = new List<Step>();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var where = $"{source}:{i + 1}";
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || !double.IsFinite(at) || at < 0)
            {
                throw new FormatException($"{where}: '{parts[0]}' is not a time in seconds");
            }
            if (steps.Count > 0 && at < steps[^1].At) throw new FormatException($"{where}: times must not go backwards");
            var verb = parts.Length > 1 ? parts[1] : "";
            var args = parts.Skip(2).ToArray();
            steps.Add(verb switch
            {
                "down" or "tap" when args.Length == 2 => new Step(at, verb, Point(args, where), 1, null),
                "resize" when args.Length == 2 => new Step(at, verb, Size(args, where), 1, null),
                "move" when args.Length is 2 or 3 => new Step(at, verb, Point(args, where), args.Length == 3 ? Frames(args[2], where) : 1, null),
                "press" when args.Length > 0 => new Step(at, verb, default, 1, string.Join(' ', args)),
                "up" or "back" or "quit" when args.Length == 0 => new Step(at, verb, default, 1, null),
                "down" or "tap" or "move" or "press" or "up" or "back" or "quit" or "resize" =>
                    throw new FormatException($"{where}: wrong arguments for '{verb}'"),
                _ => throw new FormatException($"{where}: unknown command '{verb}' (down, move, up, tap, press, back, resize, quit)"),
            });
        }
        return new InputScript(steps);
    }

    private static Vector2 Point(string[] args, string where)
    {
        if (float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            && float.IsFinite(x) && float.IsFinite(y))
        {
            return new Vector2(x, y);
        }
        throw new FormatException($"{where}: '{args[0]} {args[1]}' is not a point in pixels");
    }

    private static Vector2 Size(string[] args, string where)
    {
        if (!Cli.WindowSize.TryParse($"{args[0]}x{args[1]}", out var size, out _))
        {
            throw new FormatException($"{where}: '{args[0]} {args[1]}' is not a window size ({Cli.WindowSize.Min} to {Cli.WindowSize.Max} pixels each way)");
        }
        return new Vector2(size.Width, size.Height);
    }

    private static int Frames(string text, string where) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
            ? n
            : throw new FormatException($"{where}: '{text}' is not a number of frames");

    /// <summary>A window size the script asked for and the host has not applied yet.</summary>
    public (int Width, int Height)? PendingResize { get; set; }

    /// <summary>Queues the input that is due before the next frame of <paramref name="engine"/>.</summary>
    public void Feed(Engine engine)
    {
        double now = engine.Clock.UnscaledTime;
        var pointer = engine.Input.Script;
        while (next < steps.Count && steps[next].At <= now + 1e-9)
        {
            var s = steps[next++];
            switch (s.Verb)
            {
                case "down": pointer.Press(s.Point); break;
                case "move": pointer.MoveTo(s.Point, s.Frames); break;
                case "up": pointer.Release(); break;
                case "tap": pointer.Tap(s.Point); break;
                case "press":
                    var point = ScreenPointOf(engine, s.Name!);
                    engine.Log.Info($"script: press '{s.Name}' at {point.X:0},{point.Y:0}");
                    pointer.Tap(point);
                    break;
                case "back": engine.Input.PressBack(); break;
                case "quit": engine.Quit(); break;
                case "resize": PendingResize = ((int)s.Point.X, (int)s.Point.Y); break;
            }
        }
    }

    private static Vector2 ScreenPointOf(Engine engine, string name)
    {
        var obj = engine.Find(name) ?? throw new InvalidOperationException($"script: no active object named '{name}'");
        if (obj.GetComponent<UiRect>() is { } rect)
        {
            var (min, size) = rect.ScreenRect;
            return min + size * 0.5f;
        }
        var camera = engine.MainCamera ?? throw new InvalidOperationException("script: the scene has no main camera");
        var world = obj.GetComponentInChildren<Collider>() is { } collider ? collider.Bounds.Center : obj.Transform.Position;
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private readonly record struct Step(double At, string Verb, Vector2 Point, int Frames, string? Name);
}
