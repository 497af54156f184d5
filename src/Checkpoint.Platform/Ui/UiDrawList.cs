using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Everything the screen-space UI shows this frame, bottom first: canvases by sorting order, then each
/// canvas's hierarchy depth first. The desktop renderer builds it once per frame after the 3D scene and
/// before the overlay; building it lays the UI out first, so changes made during the frame show at once.
/// Reuse one list from frame to frame: it keeps its storage.
/// </summary>
public sealed class UiDrawList
{
    /// <summary>Tint of a button's graphic while the button is not interactable.</summary>
    public static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Tint of a button's graphic while the pointer holds it down.</summary>
    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);

    private readonly List<UiDrawItem> items = new();

    public IReadOnlyList<UiDrawItem> Items => items;

    /// <summary>Lays out the engine's UI and fills the list with what it draws now.</summary>
    public void Build(Engine engine)
    {
        var ui = engine.Pointer.Ui;
        ui.LayOut();
        items.Clear();
        var graphics = ui.Graphics;
        for (int i = 0; i < graphics.Count; i++) items.Add(ItemOf(graphics[i], ui.GraphicCanvases[i].sortingOrder));
        var buttons = ui.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var target = b.StateGraphic;
            if (target == null || target.DrawPass != ui.Pass) continue;
            var tint = !b.interactable ? DisabledTint : b.IsPressed ? PressedTint : Color.White;
            if (tint == Color.White) continue;
            var item = items[target.DrawIndex];
            items[target.DrawIndex] = item with { Color = Multiply(item.Color, tint) };
        }
    }

    private static UiDrawItem ItemOf(Graphic g, int sortingOrder)
    {
        var t = g.Transform;
        var (min, size) = UiLayout.ScreenRectOf(t, (g.RectMin, g.RectSize));
        var pos = t.Position;
        var position = new Vector2(pos.X, pos.Y);
        var pivot = new Vector2(
            size.X > 0 ? (position.X - min.X) / size.X : 0.5f,
            size.Y > 0 ? (position.Y - min.Y) / size.Y : 0.5f);
        float rotation = UiLayout.ScreenAngle(t);
        return g switch
        {
            Text text => new UiDrawItem(UiDrawKind.Text, g, sortingOrder, min, size, position, pivot, rotation, g.color,
                null, text.text ?? "", text.fontSize * MathF.Abs(t.LossyScale.Y), text.alignment),
            Image { sprite: { Length: > 0 } picture } => new UiDrawItem(UiDrawKind.Picture, g, sortingOrder, min, size, position,
                pivot, rotation, g.color, picture, null, 0f, TextAlignment.Center),
            _ => new UiDrawItem(UiDrawKind.Rectangle, g, sortingOrder, min, size, position, pivot, rotation, g.color,
                null, null, 0f, TextAlignment.Center),
        };
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
