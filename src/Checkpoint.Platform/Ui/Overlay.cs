using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>Where an overlay label sits on the screen.</summary>
public enum TextAnchor
{
    /// <summary>Top left corner.</summary>
    UpperLeft,
    /// <summary>Top edge, centred.</summary>
    UpperCenter,
    /// <summary>Top right corner.</summary>
    UpperRight,
    /// <summary>Left edge, halfway down.</summary>
    MiddleLeft,
    /// <summary>The centre.</summary>
    MiddleCenter,
    /// <summary>Right edge, halfway down.</summary>
    MiddleRight,
    /// <summary>Bottom left corner.</summary>
    LowerLeft,
    /// <summary>Bottom edge, centred.</summary>
    LowerCenter,
    /// <summary>Bottom right corner.</summary>
    LowerRight,
}

/// <summary>The look of an overlay label.</summary>
public sealed class OverlayStyle
{
    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Letter height in pixels.</summary>
    public int FontSize { get; set; } = 20;
    /// <summary>Colour of the letters.</summary>
    public Color TextColor { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>A panel drawn behind the text, a little larger than it; fully transparent (the default) draws none.</summary>
    public Color BackColor { get; set; }
}

/// <summary>
/// One label drawn this frame: a screen rectangle in pixels measured from the TOP-LEFT corner of the screen
/// (x right, y down, as immediate-mode GUIs do; unlike the rest of the engine, whose screen pixels start at the
/// bottom-left), its text and its style. The text sits in the rectangle as <see cref="TextAnchor"/> says.
/// </summary>
public readonly record struct OverlayLabel(Vector2 Position, Vector2 Size, string Text, TextAnchor Alignment, int FontSize, Color TextColor,
    Color BackColor = default);

/// <summary>
/// The immediate-mode overlay: components add labels in their overlay call (the draw phase of every frame);
/// the host draws them last, over the 3D scene and the UI. The list starts empty every frame.
/// <para>Overlay rectangles are in pixels from the TOP-LEFT corner of the screen, y growing downwards, like the
/// immediate-mode GUIs this mirrors. Pointer events, the camera's projection and the screen-space UI use the
/// bottom-left origin with y up: a label at overlay y = Y covers screen y from (height - Y - label height)
/// to (height - Y).</para>
/// </summary>
public sealed class Overlay
{
    private readonly List<OverlayLabel> labels = new();

    /// <summary>The labels added this frame, for the host to draw.</summary>
    public IReadOnlyList<OverlayLabel> Labels => labels;

    /// <summary>Adds a label in the rectangle at <paramref name="position"/> (pixels from the top-left) of <paramref name="size"/>.</summary>
    public void Label(Vector2 position, Vector2 size, string text, OverlayStyle style) =>
        labels.Add(new OverlayLabel(position, size, text, style.Alignment, style.FontSize, style.TextColor, style.BackColor));

    internal void BeginFrame() => labels.Clear();
}
