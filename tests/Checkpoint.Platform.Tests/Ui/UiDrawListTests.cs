/*
 * Lays out a UI of two canvases with one frame, then checks the flat list that UiDrawList builds
 * from it: order, kind, pixel geometry, rotation, colour and text. The fixture's 540x960 screen
 * gives half a pixel per canvas unit, which is why the expected pixel sizes are half of those
 * given at set-up.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Ui;

public class UiDrawListTests
{
    private sealed class WideFont : ITextMeasurer
    {
        public float Measure(string text, float fontSize) => text.Length * fontSize;
    }

    [Fact]
    public void Draw_list_follows_sorting_order_and_hierarchy_with_rotation_tints_and_text()
    {
        var ui = new UiFixture();
        var bg = ui.Panel("bg", 0, 0, 1080, 1920);
        bg.sprite = "background";
        var label = ui.Rect("label", new Vector2(300, 60), parent: bg.Transform).Object.AddComponent<Text>();
        label.text = "Level 3";
        label.alignment = TextAlignment.Left;
        var buttonImage = ui.Panel("double", 100, 100, 200, 100);
        buttonImage.Object.AddComponent<Button>().interactable = false;
        var menu = ui.Panel("menu", 400, 800, 400, 200);
        ui.Panel("toggle", 100, 0, 100, 100, menu.Transform);
        var below = ui.AddCanvas("below", -2);
        ui.Panel("sky", 0, 0, 100, 100, below.Transform).color = new Color(0, 0, 1, 1);
        ui.Host.Frame();
        // Turned after the frame, so building the list has to pick up the rotation without another
        // one.
        menu.Transform.LocalEulerAngles = new Vector3(0, 0, -90);

        var list = new UiDrawList();
        list.Build(ui.Engine);
        var items = list.Items;

        Assert.Equal(new[] { "sky", "bg", "label", "double", "menu", "toggle" }, items.Select(i => i.Graphic.Object.Name));
        Assert.Equal(-2, items[0].SortingOrder);
        Assert.Equal((UiDrawKind.Picture, "background"), (items[1].Kind, items[1].Picture));
        Assert.Equal(UiDrawKind.Rectangle, items[0].Kind);

        var text = items[2];
        Assert.Equal((UiDrawKind.Text, "Level 3", 20f, TextAlignment.Left), (text.Kind, text.Text, text.FontSize, text.Alignment));
        // The label is centred at pixel (270, 480) and covers 150x30 pixels, so its corner is (270
        // - 75, 480 - 15).
        Assert.Equal(new Vector2(195, 465), text.Min);

        Assert.Equal(UiDrawList.DisabledTint, items[3].Color);

        // the menu turns about its pivot, its bottom-left corner; its child, 50 pixels to the right, swings below
        var m = items[4];
        Assert.Equal(-90f, m.Rotation, 3);
        Assert.Equal(new Vector2(200, 400), m.Position);
        Assert.Equal(Vector2.Zero, m.Pivot);
        Assert.Equal(new Vector2(200, 100), m.Size);
        Assert.Equal(-90f, items[5].Rotation, 3);
        Assert.True(Vector2.Distance(new Vector2(200, 350), items[5].Position) < 0.01f, $"{items[5].Position}");

        // The font size is 40 units, so the width is 7 * 40 * 0.55 = 154. Swapping the measurer
        // must show at once, with no frame in between: 7 * 40 = 280.
        Assert.Equal(7 * 40 * 0.55f, label.PreferredWidth, 3);
        ui.Engine.TextMeasurer = new WideFont();
        Assert.Equal(280f, label.PreferredWidth);
    }
}
