using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>Draws the immediate-mode overlay's labels: rectangles in pixels from the top-left, text placed by the label's anchor.</summary>
internal sealed class OverlayRenderer
{
    private readonly FontAtlas font;

    public OverlayRenderer(FontAtlas font) => this.font = font;

    public void Draw(Overlay overlay)
    {
        var labels = overlay.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0) continue;
            var size = font.MeasureBox(label.Text, label.FontSize);
            var at = Place(label.Position, label.Size, size, label.Alignment);
            if (label.BackColor.A > 0f)
            {
                // the backing keeps the text readable over bright and dark views alike
                float pad = MathF.Max(2f, label.FontSize * 0.25f);
                RL.DrawRectangleRec(new Rectangle(at.X - pad, at.Y - pad * 0.5f, size.X + 2 * pad, size.Y + pad), label.BackColor.ToRaylib());
            }
            font.Draw(label.Text, at, label.FontSize, label.TextColor.ToRaylib());
        }
    }

    /// <summary>Top-left corner of a text box of <paramref name="text"/> size inside a rectangle, by anchor.</summary>
    public static Vector2 Place(Vector2 rectTopLeft, Vector2 rectSize, Vector2 text, TextAnchor anchor)
    {
        float fx = anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float fy = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        return new Vector2(
            MathF.Round(rectTopLeft.X + (rectSize.X - text.X) * fx),
            MathF.Round(rectTopLeft.Y + (rectSize.Y - text.Y) * fy));
    }
}
