using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

/// <summary>
/// Debugging overlay: the smoothed frame time and frame rate at the top of the screen,
/// as "{0:0.0} ms ({1:0.} fps)". In a window it follows the run's <see cref="FPSDisplaySwitch"/> and is drawn
/// light on a dark backing, readable over any view.
/// </summary>
public sealed class FPSDisplay : Component
{
    public const string Format = "{0:0.0} ms ({1:0.} fps)";

    private static readonly Color TextColor = new(0f, 0f, 0.5f, 1f);
    private static readonly Color WindowTextColor = new(0.96f, 0.96f, 0.96f, 1f);
    private static readonly Color WindowBackColor = new(0.05f, 0.05f, 0.08f, 0.72f);

    /// <summary>The smoothed frame time in seconds.</summary>
    internal float deltaTime;

    private readonly OverlayStyle style = new() { Alignment = TextAnchor.UpperLeft, TextColor = TextColor };
    private FPSDisplaySwitch? shownSwitch;
    private readonly char[] scratch = new char[64];
    private string label = "";

    /// <summary>The text of the last overlay pass.</summary>
    public string Label => label;

    protected override void OnCreate()
    {
        shownSwitch = Engine.Services.Get<FPSDisplaySwitch>();
        if (shownSwitch != null)
        {
            style.TextColor = WindowTextColor;
            style.BackColor = WindowBackColor;
        }
    }

    protected override void OnUpdate()
    {
        // the unscaled frame time ignores any slowing of the game clock
        deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
    }

    protected override void OnOverlay(Overlay overlay)
    {
        if (shownSwitch is { Shown: false }) return;
        int w = Engine.Screen.Width;
        int h = Engine.Screen.Height;
        int s = h * 2 / 100;
        style.FontSize = s;
        label = Compose(deltaTime * 1000f, 1f / deltaTime);
        overlay.Label(new Vector2(250f, 0f), new Vector2(w + 250f, s), label, style);
    }

    /// <summary>The formatted text; the last string is reused while the digits stay the same, so a steady rate allocates nothing.</summary>
    private string Compose(float ms, float fps)
    {
        var span = scratch.AsSpan();
        if (!span.TryWrite(CultureInfo.InvariantCulture, $"{ms:0.0} ms ({fps:0.} fps)", out int length))
        {
            return string.Format(CultureInfo.InvariantCulture, Format, ms, fps);
        }
        var text = span[..length];
        return text.SequenceEqual(label) ? label : new string(text);
    }
}
