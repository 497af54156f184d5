using System.Numerics;
using System.Runtime.InteropServices;

namespace Checkpoint.Platform;

/// <summary>
/// Everything the screen-space UI shows this frame, bottom first: canvases by sorting order, then each
/// canvas's hierarchy depth first. The desktop renderer builds it once per frame after the 3D scene and
/// before the overlay; building it lays the UI out first, so changes made during the frame show at once.
/// Reuse one list from frame to frame: it keeps its storage. A graphic keeps the item it was last drawn with,
/// which is made again only when the graphic's fields, its rectangle or its transform (or a parent's) changed.
/// </summary>
public sealed class UiDrawList
{
    /// <summary>Tint of a button's graphic while the button is not interactable.</summary>
    public static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Tint of a button's graphic while the pointer holds it down.</summary>
    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);

    private readonly List<UiDrawItem> items = new();

    /// <summary>What to draw this frame, back to front.</summary>
    public IReadOnlyList<UiDrawItem> Items => items;

    /// <summary>Lays out the engine's UI and fills the list with what it draws now.</summary>
    public void Build(Engine engine)
    {
        var ui = engine.Pointer.Ui;
        ui.LayOut();
        var graphics = ui.Graphics;
        // written in place: the list is neither cleared nor grown item by item
        CollectionsMarshal.SetCount(items, graphics.Length);
        var slots = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < graphics.Length; i++) Fill(graphics[i].Graphic, graphics[i].SortingOrder, ref slots[i]);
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

    private static void Fill(Graphic g, int sortingOrder, ref UiDrawItem slot)
    {
        var t = g.Transform;
        if (!g.HasDrawItem || g.DrawItemVersion != t.Version || g.DrawItemRectMin != g.RectMin || g.DrawItemRectSize != g.RectSize
            || !Unchanged(g.DrawItem, g, sortingOrder))
        {
            Remake(g, t, sortingOrder);
        }
        slot = g.DrawItem;
    }

    private static void Remake(Graphic g, Transform t, int sortingOrder)
    {
        var (min, size) = UiLayout.ScreenRectOf(t, (g.RectMin, g.RectSize));
        var pos = t.Position;
        var position = new Vector2(pos.X, pos.Y);
        var pivot = new Vector2(
            size.X > 0 ? (position.X - min.X) / size.X : 0.5f,
            size.Y > 0 ? (position.Y - min.Y) / size.Y : 0.5f);
        // a graphic that moves without turning keeps its angle
        var turn = t.Rotation;
        float rotation = g.HasDrawItem && turn == g.DrawItemRotation ? g.DrawItem.Rotation : UiLayout.ScreenAngle(t);
        g.DrawItem = g switch
        {
            Text text => new UiDrawItem(UiDrawKind.Text, g, sortingOrder, min, size, position, pivot, rotation, g.color,
                null, text.text ?? "", text.fontSize * MathF.Abs(t.LossyScale.Y), text.alignment),
            Image { sprite: { Length: > 0 } picture } => new UiDrawItem(UiDrawKind.Picture, g, sortingOrder, min, size, position,
                pivot, rotation, g.color, picture, null, 0f, TextAlignment.Center),
            _ => new UiDrawItem(UiDrawKind.Rectangle, g, sortingOrder, min, size, position, pivot, rotation, g.color,
                null, null, 0f, TextAlignment.Center),
        };
        g.HasDrawItem = true;
        g.DrawItemVersion = t.Version;
        g.DrawItemRectMin = g.RectMin;
        g.DrawItemRectSize = g.RectSize;
        g.DrawItemFontSize = g is Text typed ? typed.fontSize : 0;
        g.DrawItemRotation = turn;
    }

    /// <summary>True when the fields of the graphic that the item was made from still hold what they held then.</summary>
    private static bool Unchanged(in UiDrawItem item, Graphic g, int sortingOrder)
    {
        if (item.SortingOrder != sortingOrder || item.Color != g.color) return false;
        return g switch
        {
            Text text => item.Kind == UiDrawKind.Text && g.DrawItemFontSize == text.fontSize && item.Alignment == text.alignment
                && string.Equals(item.Text, text.text ?? "", StringComparison.Ordinal),
            Image { sprite: { Length: > 0 } picture } => item.Kind == UiDrawKind.Picture
                && string.Equals(item.Picture, picture, StringComparison.Ordinal),
            _ => item.Kind == UiDrawKind.Rectangle,
        };
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
