using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>
/// A debugging readout at the top of the screen: frame time and frames per second, smoothed, written as
/// "{0:0.0} ms ({1:0.} fps)". In a window it follows the run's <see cref="FrameTimeSwitch"/> and is drawn
/// light on a dark backing, readable over any view.
/// </summary>
[SceneAlias("FPSDisplay")]
public sealed class FrameTimeOverlay : Component
{
    /// <summary>How the overlay writes the frame time and rate.</summary>
    public const string Format = "{0:0.0} ms ({1:0.} fps)";

    private static readonly Color TextColor = new(0f, 0f, 0.5f, 1f);
    private static readonly Color WindowTextColor = new(0.96f, 0.96f, 0.96f, 1f);
    private static readonly Color WindowBackColor = new(0.05f, 0.05f, 0.08f, 0.72f);

    /// <summary>The smoothed frame time in seconds.</summary>
    internal float deltaTime;

    private readonly OverlayStyle style = new() { Alignment = TextAnchor.UpperLeft, TextColor = TextColor };
    private FrameTimeSwitch? shownSwitch;
    private readonly char[] scratch = new char[64];
    private string label = "";

    /// <summary>The text of the last overlay pass.</summary>
    public string Label => label;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        shownSwitch = Engine.Services.Get<FrameTimeSwitch>();
        if (shownSwitch != null)
        {
            style.TextColor = WindowTextColor;
            style.BackColor = WindowBackColor;
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // real frame time, so a slowed or paused game clock does not fake a fast frame
        deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
    }

    /// <inheritdoc/>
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

    /// <summary>
    /// The formatted text. The figures are rounded to what the text shows and the text is made again only when
    /// one of them changes, so a steady rate neither formats nor allocates; a value too close to a rounding edge
    /// to be sure (or not finite, negative or huge) is formatted, and the string kept when the digits are the same.
    /// </summary>
    private string Compose(float ms, float fps)
    {
        bool known = Shown(ms, 10.0, out long msKey) & Shown(fps, 1.0, out long fpsKey);
        if (known && msKey == shownMs && fpsKey == shownFps && label.Length > 0) return label;
        (shownMs, shownFps) = known ? (msKey, fpsKey) : (long.MinValue, long.MinValue);
        var span = scratch.AsSpan();
        if (!TryWrite(span, ms, fps, out int length)) return string.Format(CultureInfo.InvariantCulture, Format, ms, fps);
        var text = span[..length];
        return text.SequenceEqual(label) ? label : new string(text);
    }

    private long shownMs = long.MinValue;
    private long shownFps = long.MinValue;

    /// <summary>The number the text shows for <paramref name="value"/> with <paramref name="scale"/> digits a unit (10: one decimal), when that is sure.</summary>
    private static bool Shown(float value, double scale, out long key)
    {
        double x = value * scale;
        key = 0;
        // formatting rounds the float's leading seven digits, so stay clear of the halfway points
        if (!double.IsFinite(x) || x < 0 || x > 1e5) return false;
        double fraction = x - Math.Floor(x);
        if (Math.Abs(fraction - 0.5) < 1e-3) return false;
        key = (long)Math.Floor(x + 0.5);
        return true;
    }

    // Format, written piece by piece: an interpolated write with a culture allocates on every call
    private static bool TryWrite(Span<char> span, float ms, float fps, out int length)
    {
        length = 0;
        if (!ms.TryFormat(span, out int n, "0.0", CultureInfo.InvariantCulture)) return false;
        length += n;
        if (!" ms (".AsSpan().TryCopyTo(span[length..])) return false;
        length += 5;
        if (!fps.TryFormat(span[length..], out n, "0.", CultureInfo.InvariantCulture)) return false;
        length += n;
        if (!" fps)".AsSpan().TryCopyTo(span[length..])) return false;
        length += 5;
        return true;
    }
}
