using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// Scripted pointer input for tests (the hidden --script option): one command per line, at a time in
/// seconds of game time, fed through the same <see cref="InputState"/> calls as the mouse.
/// <code>
/// # comment
/// 0.5 down X Y     pointer goes down at screen pixels (origin bottom-left)
/// 0.6 move X Y     the held pointer moves
/// 0.7 up X Y       pointer goes up
/// 1.0 click X Y    down now, up on the next frame
/// 1.5 press NAME   click on the screen point of the named object (its collider's centre, else its position)
/// 2.0 back         the back key
/// 3.0 quit         ends the run
/// </code>
/// </summary>
internal sealed class InputScript
{
    private readonly List<Step> steps;
    private int next;
    private Vector2? pendingUp;

    private InputScript(List<Step> steps) => this.steps = steps;

    public bool Finished => next >= steps.Count && pendingUp == null;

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
            string Where() => $"{source}:{i + 1}";
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || at < 0)
            {
                throw new FormatException($"{Where()}: '{parts[0]}' is not a time in seconds");
            }
            if (steps.Count > 0 && at < steps[^1].At) throw new FormatException($"{Where()}: times must not go backwards");
            var verb = parts.Length > 1 ? parts[1] : "";
            switch (verb)
            {
                case "down" or "move" or "up" or "click":
                    if (parts.Length != 4
                        || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                        || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                    {
                        throw new FormatException($"{Where()}: '{verb}' takes two pixel coordinates, X Y");
                    }
                    steps.Add(new Step(at, verb, new Vector2(x, y), null));
                    break;
                case "press":
                    if (parts.Length < 3) throw new FormatException($"{Where()}: 'press' takes an object name");
                    steps.Add(new Step(at, verb, default, string.Join(' ', parts[2..])));
                    break;
                case "back" or "quit":
                    steps.Add(new Step(at, verb, default, null));
                    break;
                default:
                    throw new FormatException($"{Where()}: unknown command '{verb}' (down, move, up, click, press, back, quit)");
            }
        }
        return new InputScript(steps);
    }

    /// <summary>Feeds the input that is due before the next frame of <paramref name="engine"/>.</summary>
    public void Feed(Engine engine)
    {
        if (pendingUp is { } up)
        {
            engine.Input.PointerUp(up);
            pendingUp = null;
            return;
        }
        double now = engine.Clock.UnscaledTime;
        while (next < steps.Count && steps[next].At <= now + 1e-9)
        {
            var s = steps[next++];
            switch (s.Verb)
            {
                case "down": engine.Input.PointerDown(s.Point); break;
                case "move": engine.Input.PointerMove(s.Point); break;
                case "up": engine.Input.PointerUp(s.Point); break;
                case "click":
                    engine.Input.PointerDown(s.Point);
                    pendingUp = s.Point;
                    return;
                case "press":
                    var point = ScreenPointOf(engine, s.Name!);
                    engine.Input.PointerDown(point);
                    pendingUp = point;
                    engine.Log.Info($"script: press '{s.Name}' at {point.X:0},{point.Y:0}");
                    return;
                case "back": engine.Input.PressBack(); break;
                case "quit": engine.Quit(); break;
            }
        }
    }

    private static Vector2 ScreenPointOf(Engine engine, string name)
    {
        var obj = engine.Find(name) ?? throw new InvalidOperationException($"script: no active object named '{name}'");
        var camera = engine.MainCamera ?? throw new InvalidOperationException("script: the scene has no main camera");
        var world = obj.GetComponentInChildren<Collider>() is { } collider ? collider.Bounds.Center : obj.Transform.Position;
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private readonly record struct Step(double At, string Verb, Vector2 Point, string? Name);
}
