/*
 * Checks how UiRect turns anchors, pivot, anchored position and size delta into screen pixels, and
 * how that layout lives with code that writes the transform directly. Several tests build a small
 * UI with UiFixture, run a frame, and compare ScreenRect or the transform's position with pixels
 * worked out by hand; units become pixels through the canvas's ScaleFactor, 0.5 on the default
 * 540x960 screen. The native-size test instead writes picture files to a temporary folder and
 * reads their dimensions through SetNativeSize, without a frame.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Ui;

public class UiLayoutTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Anchors are fractions of the parent, position and size delta are canvas units, and expected
    /// values are pixels. Between stretched anchors the size delta is added to the parent's extent:
    /// -40 gives 1080 - 40 = 1040 units, so 520 pixels starting at pixel 10. In the last row the
    /// scale is about 0.7071, so the width is 141.42 and the left edge 540 - 70.71 = 469.29.
    /// </summary>
    public static TheoryData<int, int, float, float[], float[], float[], float[], float[], float[], float[]> Layouts => new()
    {
        // screen w, h, match; anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta; expected screen min, size
        // 540x960 against 1080x1920: half a pixel per unit whatever the blend
        { 540, 960, 0.5f, [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [200, 100], [220, 455], [100, 50] },
        { 540, 960, 0.5f, [0, 0], [0, 0], [0, 0], [10, 20], [200, 100], [5, 10], [100, 50] },
        { 540, 960, 0.5f, [1, 1], [1, 1], [1, 1], [-10, -20], [200, 100], [435, 900], [100, 50] },
        { 540, 960, 0.5f, [0, 0.5f], [1, 0.5f], [0.5f, 0.5f], [0, 0], [-40, 100], [10, 455], [520, 50] },
        { 540, 960, 0.5f, [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0], [0, 0], [540, 960] },
        { 540, 960, 0.5f, [0, 1], [0, 1], [0, 1], [0, 0], [200, 100], [0, 910], [100, 50] },
        // 1080x960: by width one pixel per unit, by height half, evenly blended 2^-0.5
        { 1080, 960, 0f, [1, 1], [1, 1], [1, 1], [-10, -20], [200, 100], [870, 840], [200, 100] },
        { 1080, 960, 1f, [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0], [0, 0], [1080, 960] },
        { 1080, 960, 1f, [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [200, 100], [490, 455], [100, 50] },
        { 1080, 960, 0.5f, [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [200, 100], [469.2893f, 444.6447f], [141.4214f, 70.7107f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangles_follow_anchors_pivot_and_canvas_scale(int width, int height, float match,
        float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] size, float[] expectedMin, float[] expectedSize)
    {
        var ui = new UiFixture(width, height, match);
        // under a full-screen panel, so every row also goes through one level of nesting
        var frame = ui.Rect("frame", Vector2.Zero, Vector2.Zero, anchorMax: Vector2.One);
        var r = ui.Rect("r", new Vector2(size[0], size[1]), new Vector2(anchorMin[0], anchorMin[1]),
            new Vector2(pivot[0], pivot[1]), new Vector2(position[0], position[1]), frame.Transform, new Vector2(anchorMax[0], anchorMax[1]));
        ui.Host.Frame();

        var (min, screenSize) = r.ScreenRect;
        Near(new Vector2(expectedMin[0], expectedMin[1]), min);
        Near(new Vector2(expectedSize[0], expectedSize[1]), screenSize);
        // world position is the pivot in pixels; Size stays in canvas units
        var pos = r.Transform.Position;
        Near(min + screenSize * r.pivot, new Vector2(pos.X, pos.Y));
        Near(screenSize / ui.Canvas.ScaleFactor, r.Size);
    }

    [Fact]
    public void Nested_rectangle_anchors_to_its_parent_and_contains_respects_rotation()
    {
        var ui = new UiFixture();
        // In pixels the parent spans (200, 400) to (400, 500). The child's top-right corner is
        // pinned to the parent's, so its 25-pixel square starts at (375, 475).
        var parent = ui.Rect("parent", new Vector2(400, 200), Vector2.Zero, Vector2.Zero, new Vector2(400, 800));
        var child = ui.Rect("child", new Vector2(50, 50), Vector2.One, Vector2.One, Vector2.Zero, parent.Transform);
        ui.Host.Frame();
        var (min, size) = child.ScreenRect;
        Near(new Vector2(375, 475), min);
        Near(new Vector2(25, 25), size);
        Assert.True(child.Contains(new Vector2(387, 487)));

        // a quarter turn clockwise about the parent's pivot (its bottom-left corner, pixel 200,400) swings the child below it
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        // The turn maps an offset (x, y) from the pivot to (y, -x). The earlier hit (387, 487) has
        // offset (187, 87) and lands at (287, 213), next to the point tested here. No frame runs
        // after the turn, so Contains has to use the current rotation.
        Assert.True(child.Contains(new Vector2(287, 212)));
        Assert.False(child.Contains(new Vector2(387, 487)));
        // The turned parent covers x 200 to 300 and y 200 to 400, so 10 pixels below the pivot is
        // inside and 10 above is outside.
        Assert.True(parent.Contains(new Vector2(210, 390)));
        Assert.False(parent.Contains(new Vector2(210, 410)));
    }

    [Fact]
    public void A_position_set_through_the_transform_sticks_and_follows_its_anchor_on_resize()
    {
        var ui = new UiFixture(540, 960, match: 0f);
        var hand = ui.Rect("hand", new Vector2(80, 80), Vector2.Zero);
        var corner = ui.Rect("corner", new Vector2(100, 100), Vector2.One, Vector2.One);
        ui.Host.Frame();

        hand.Transform.Position = new Vector3(100, 200, 3);
        // Several frames run because a pass that rewrote the transform from the old anchored
        // position would undo the move. The move is turned into an anchored position instead: 100
        // / 0.5 = 200 and 200 / 0.5 = 400 units.
        ui.Host.Frames(3);
        Assert.Equal(new Vector3(100, 200, 3), hand.Transform.Position);
        Near(new Vector2(200, 400), hand.anchoredPosition);

        // the window doubles its width: one pixel per unit now, both rectangles keep their anchored places
        ui.Engine.Screen.Width = 1080;
        ui.Host.Frame();
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
        var pos = hand.Transform.Position;
        Near(new Vector2(200, 400), new Vector2(pos.X, pos.Y));
        Assert.Equal(3f, pos.Z);
        Near(new Vector2(980, 860), corner.ScreenRect.Min);

        // an explicit anchored position wins over the last transform move
        hand.anchoredPosition = new Vector2(10, 10);
        ui.Host.Frame();
        Near(new Vector2(10, 10), new Vector2(hand.Transform.Position.X, hand.Transform.Position.Y));
    }

    [Fact]
    public void A_hidden_rectangle_placed_by_code_shows_where_it_was_placed()
    {
        // the help hand: hidden in the scene, moved to a screen point, then shown
        var ui = new UiFixture();
        var hand = ui.Rect("hand", new Vector2(80, 80), position: new Vector2(5, 5));
        hand.Object.SetActive(false);
        // Same set-up as the hand but left unmoved, so it lands at the screen centre plus 5 units
        // at half scale: 270 + 2.5 and 480 + 2.5.
        var fresh = ui.Rect("fresh", new Vector2(80, 80), position: new Vector2(5, 5));
        fresh.Object.SetActive(false);
        ui.Host.Frame();

        hand.Transform.Position = new Vector3(100, 200, 0);
        hand.Object.SetActive(true);
        fresh.Object.SetActive(true);
        ui.Host.Frame();

        Assert.Equal(new Vector3(100, 200, 0), hand.Transform.Position);
        // one shown without a move takes its place from its anchors
        Near(new Vector2(272.5f, 482.5f), new Vector2(fresh.Transform.Position.X, fresh.Transform.Position.Y));
    }

    [Fact]
    public void A_copy_moved_under_another_parent_keeps_its_world_position()
    {
        // the way coins are made: a copy of a laid-out icon placed at a spawn point and parented there
        var ui = new UiFixture();
        var icon = ui.Rect("icon", new Vector2(60, 60), new Vector2(1, 1), position: new Vector2(-100, -100));
        var spawn = ui.Rect("spawn", new Vector2(10, 10), new Vector2(0.5f, 0.25f));
        ui.Host.Frame();

        var spawnPos = spawn.Transform.Position;
        var coin = ui.Engine.Instantiate(icon.Object, spawnPos, Quaternion.Identity);
        // The icon's anchored place of (-100, -100) would put the coin off the spawn point, so the
        // layout has to respect the world position that this call preserves.
        coin.Transform.SetParent(spawn.Transform, true);
        coin.Transform.LocalScale = Vector3.One;
        ui.Host.Frames(2);

        Near(new Vector2(spawnPos.X, spawnPos.Y), new Vector2(coin.Transform.Position.X, coin.Transform.Position.Y));
        Near(new Vector2(30, 30), coin.GetComponent<UiRect>()!.ScreenRect.Size);
        Near(new Vector2(-100, -100), icon.anchoredPosition);
    }

    [Fact]
    public void A_rectangle_added_at_run_time_is_laid_out_before_the_next_frame()
    {
        var ui = new UiFixture();
        var r = ui.Rect("late", new Vector2(100, 100), Vector2.Zero, Vector2.Zero, new Vector2(40, 60));
        // no frame has run: going live placed it, so reading the transform already gives pixels
        Assert.Equal(new Vector3(20, 30, 0), r.Transform.Position);
    }

    [Fact]
    public void Native_size_comes_from_the_picture_header()
    {
        var dir = Directory.CreateTempSubdirectory("checkpoint-pictures-");
        try
        {
            WritePngHeader(Path.Combine(dir.FullName, "vibroOn.png"), 96, 48);
            File.WriteAllText(Path.Combine(dir.FullName, "broken.png"), "not a png at all, just text");
            var ui = new UiFixture();
            ui.Engine.Services.Register<IPictureInfo>(new PngPictureInfo(dir.FullName));
            var image = ui.Panel("toggle", 0, 0, 10, 10);
            var rect = image.Rect!;
            // Stretches the rectangle first, so the checks below show that SetNativeSize brings
            // the anchors together. With the anchors apart, a size delta of 96x48 would be added
            // to the parent's extent instead of being the size.
            rect.anchorMax = Vector2.One;

            image.sprite = "vibroOn";
            image.SetNativeSize();
            Assert.Equal(new Vector2(96, 48), rect.sizeDelta);
            Assert.Equal(rect.anchorMin, rect.anchorMax);
            Assert.Equal(new Vector2(96, 48), rect.Size);

            // A name without a file, a file without a PNG header and a name pointing out of the
            // folder end alike: the last good size stays and the name is logged. If the log were
            // not a MemoryLog, the empty list would make the check fail rather than pass unseen.
            foreach (var bad in new[] { "missing", "broken", "../vibroOn" })
            {
                image.sprite = bad;
                image.SetNativeSize();
                Assert.Equal(new Vector2(96, 48), rect.sizeDelta);
                Assert.Contains(ui.Host.Log is MemoryLog log ? log.Lines : [], l => l.Contains($"'{bad}' not found"));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static void WritePngHeader(string path, int width, int height)
    {
        // Just the start of a PNG: 8 signature bytes, then the IHDR chunk with 4 length, 4 type,
        // 13 data and 4 checksum bytes, 33 in all. Width sits at offset 16 and height at 20, both
        // big-endian. The checksum stays zero and no pixels follow, so this suits only a reader
        // that takes the size from the header.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(path, bytes);
    }
}
