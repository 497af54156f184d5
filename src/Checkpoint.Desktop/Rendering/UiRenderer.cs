using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// Draws the screen-space UI from the platform's draw list: plain rectangles, pictures and texts, bottom first.
/// The list counts y up from the bottom and turns counterclockwise; raylib counts y down and turns clockwise.
/// </summary>
internal sealed class UiRenderer
{
    private readonly FontAtlas font;
    private readonly PictureCache pictures;
    private readonly UiDrawList list = new();

    public UiRenderer(FontAtlas font, PictureCache pictures)
    {
        this.font = font;
        this.pictures = pictures;
    }

    /// <summary>Items drawn in the last frame.</summary>
    public int Drawn => list.Items.Count;

    public void Draw(Engine engine)
    {
        list.Build(engine);
        float height = engine.Screen.Height;
        // by index: a foreach over the read-only list would box its enumerator every frame
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0f) continue;
            var color = item.Color.ToRaylib();
            // the pivot's screen point, and the pivot measured from the rectangle's top-left corner
            var at = new Vector2(item.Position.X, height - item.Position.Y);
            var origin = new Vector2(item.Pivot.X * item.Size.X, (1f - item.Pivot.Y) * item.Size.Y);
            float rotation = -item.Rotation;
            switch (item.Kind)
            {
                case UiDrawKind.Rectangle:
                    RL.DrawRectanglePro(new Rectangle(at.X, at.Y, item.Size.X, item.Size.Y), origin, rotation, color);
                    break;
                case UiDrawKind.Picture:
                    if (pictures.Get(item.Picture!) is { } texture)
                    {
                        var source = new Rectangle(0, 0, texture.Width, texture.Height);
                        RL.DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, item.Size.X, item.Size.Y), origin, rotation, color);
                    }
                    else
                    {
                        RL.DrawRectanglePro(new Rectangle(at.X, at.Y, item.Size.X, item.Size.Y), origin, rotation, color);
                    }
                    break;
                case UiDrawKind.Text:
                    DrawText(item, at, origin, rotation, color);
                    break;
            }
        }
    }

    private void DrawText(UiDrawItem item, Vector2 at, Vector2 origin, float rotation, Raylib_cs.Color color)
    {
        var text = item.Text;
        if (string.IsNullOrEmpty(text) || item.FontSize <= 0) return;
        var box = font.MeasureBox(text, item.FontSize);
        float x = item.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => item.Size.X - box.X,
            _ => (item.Size.X - box.X) * 0.5f,
        };
        float y = (item.Size.Y - box.Y) * 0.5f;
        var textOrigin = origin - new Vector2(MathF.Round(x), MathF.Round(y));
        font.Draw(text, at, item.FontSize, color, rotation, textOrigin);
    }
}
