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
}

/// <summary>One label drawn this frame: a screen rectangle (pixels, origin top-left), its text and style.</summary>
public readonly record struct OverlayLabel(Vector2 Position, Vector2 Size, string Text, TextAnchor Alignment, int FontSize, Color TextColor);

/// <summary>The immediate-mode overlay: components add labels in their overlay call; the host draws them last.</summary>
public sealed class Overlay
{
    private readonly List<OverlayLabel> labels = new();

    public IReadOnlyList<OverlayLabel> Labels => labels;

    /// <summary>Adds a label in the rectangle at <paramref name="position"/> (pixels from the top-left) of <paramref name="size"/>.</summary>
    public void Label(Vector2 position, Vector2 size, string text, OverlayStyle style) =>
        labels.Add(new OverlayLabel(position, size, text, style.Alignment, style.FontSize, style.TextColor));

    internal void BeginFrame() => labels.Clear();
}
