using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>Where an overlay label sits on the screen.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>The look of an overlay label.</summary>
public sealed class OverlayStyle
{
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public int FontSize { get; set; } = 20;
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

    public IReadOnlyList<OverlayLabel> Labels => labels;

    /// <summary>Adds a label in the rectangle at <paramref name="position"/> (pixels from the top-left) of <paramref name="size"/>.</summary>
    public void Label(Vector2 position, Vector2 size, string text, OverlayStyle style) =>
        labels.Add(new OverlayLabel(position, size, text, style.Alignment, style.FontSize, style.TextColor, style.BackColor));

    internal void BeginFrame() => labels.Clear();
}
