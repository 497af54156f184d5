/*
 * Compares UI trees that get the same named change at different moments, or under skipped and
 * forced layout passes. Tree builds one small hierarchy, Apply makes a change chosen by name from
 * Changes or AllChanges, and Drawn flattens the draw list into strings that compare across
 * engines. A tree starts detached and joins the layout once its bar is parented to a fixture's
 * canvas. The tests watch Pass, which moves on when a layout pass runs, and set Dirty to force a
 * full one; both belong to Engine.Pointer.Ui.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Ui;

/// <summary>
/// The layout and the draw list skip what did not change since the last pass. Every change below, made after the
/// UI was laid out and drawn, must give the same draw list as the same UI built with that change from the start.
/// </summary>
public class UiRelayoutTests
{
    /// <summary>A panel stretched over a bar, a label and an icon inside it, a turning marker inside the icon.</summary>
    private sealed class Tree
    {
        /// <summary>
        /// Nothing here belongs to an engine yet: the bar gets no parent, and the tests attach it
        /// to a canvas themselves. That lets a change be applied either before the tree goes live
        /// or after.
        /// </summary>
        public Tree()
        {
            Bar = Rect("bar", new Vector2(0, 0.8f), new Vector2(1, 1), Vector2.Zero, new Vector2(-40, -20), null);
            Bar.Object.AddComponent(new Image { sprite = "bar", color = new Color(0.2f, 0.2f, 0.2f, 0.8f) });
            Label = Rect("label", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(200, 60), Bar.Transform)
                .Object.AddComponent(new Text { text = "120", fontSize = 40, alignment = TextAlignment.Left }) as Text ?? throw new InvalidOperationException();
            Icon = Rect("icon", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(80, 80), Bar.Transform)
                .Object.AddComponent(new Image { sprite = "coin" }) as Image ?? throw new InvalidOperationException();
            // Anchored to the icon's top-right corner with a centred pivot, so its position is
            // that corner; the frame-by-frame test relies on this.
            Marker = Rect("marker", Vector2.One, Vector2.One, Vector2.Zero, new Vector2(20, 20), Icon.Transform);
            Marker.Object.AddComponent<Image>();
        }

        public UiRect Bar { get; }
        public Text Label { get; }
        public Image Icon { get; }
        public UiRect Marker { get; }

        private static UiRect Rect(string name, Vector2 min, Vector2 max, Vector2 position, Vector2 size, Transform? parent)
        {
            var o = new SceneObject(name);
            var r = o.AddComponent(new UiRect { anchorMin = min, anchorMax = max, pivot = new Vector2(0.5f, 0.5f), anchoredPosition = position, sizeDelta = size }) as UiRect;
            if (parent != null) o.Transform.SetParent(parent, false);
            return r ?? throw new InvalidOperationException();
        }
    }

    /// <summary>
    /// Each name needs a case in Apply and must alter the draw list on the default 540x960 screen,
    /// because the test using this list asserts that it does. "match" and "expand" would fail
    /// there: both ratios are 0.5 at that size, so the scale would not change.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "anchored position", "size", "anchors", "pivot", "stretched pivot", "parent size", "parent anchors", "screen size", "text", "font size",
        "alignment", "picture", "no picture", "colour", "turn", "parent turn", "scale", "hidden", "disabled graphic",
        "reference resolution", "sibling order", "graphic added", "graphic destroyed",
    };

    /// <summary>Changes whose result depends on when they are made (the transform keeps what the layout wrote), with the ones above.</summary>
    public static TheoryData<string> AllChanges
    {
        get
        {
            // This list runs on a 600x900 screen, where the ratios are 0.556 by width and 0.469 by
            // height, so "match" and "expand" do change the scale.
            var all = new TheoryData<string>("moved to another parent", "rectangle removed", "moved through the transform", "parent moved through the transform",
                "canvas moved through the transform", "match", "expand");
            foreach (var change in Changes) all.Add(change.Data);
            return all;
        }
    }

    /// <summary>
    /// Makes the change without running a frame, which is left to the caller, and accepts a tree
    /// that is attached to a canvas or still detached.
    /// </summary>
    private static void Apply(string change, Tree t, UiFixture ui)
    {
        switch (change)
        {
            case "anchored position": t.Icon.Rect!.anchoredPosition = new Vector2(-90, 12); break;
            case "size": t.Icon.Rect!.sizeDelta = new Vector2(64, 50); break;
            case "anchors": t.Label.Rect!.anchorMax = new Vector2(0.5f, 1f); break;
            case "pivot": t.Icon.Rect!.pivot = new Vector2(1, 0); break;
            case "stretched pivot": t.Bar.pivot = new Vector2(0, 1); break;
            case "parent size": t.Bar.sizeDelta = new Vector2(-200, 40); break;
            case "parent anchors": t.Bar.anchorMin = new Vector2(0.1f, 0.5f); break;
            case "screen size": ui.Engine.Screen.Width = 800; ui.Engine.Screen.Height = 700; break;
            // As many characters as "120", so a measurer that goes by length gives the same width
            // and the difference has to be noticed from the text itself.
            case "text": t.Label.text = "121"; break;
            case "font size": t.Label.fontSize = 52; break;
            case "alignment": t.Label.alignment = TextAlignment.Right; break;
            case "picture": t.Icon.sprite = "coin_big"; break;
            case "no picture": t.Icon.sprite = null; break;
            case "colour": t.Icon.color = new Color(1, 0.5f, 0, 1); break;
            case "turn": t.Icon.Transform.LocalEulerAngles = new Vector3(0, 0, 30); break;
            case "parent turn": t.Bar.Transform.LocalEulerAngles = new Vector3(0, 0, -12); break;
            case "scale": t.Icon.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1); break;
            case "hidden": t.Icon.Object.SetActive(false); break;
            case "disabled graphic": t.Label.Enabled = false; break;
            case "match": ui.Canvas.matchWidthOrHeight = 1f; break;
            case "expand": ui.Canvas.screenMatchMode = ScreenMatchMode.Expand; break;
            case "moved through the transform": t.Icon.Transform.LocalPosition = new Vector3(40, -30, 0); break;
            // Added to whatever the layout last wrote, so the outcome depends on the tree having
            // been laid out before.
            case "parent moved through the transform": t.Bar.Transform.LocalPosition += new Vector3(25, -15, 0); break;
            case "canvas moved through the transform": ui.Canvas.Transform.LocalPosition += new Vector3(30, 20, 0); break;
            case "reference resolution": ui.Canvas.referenceResolution = new Vector2(720, 1280); break;
            case "sibling order": t.Icon.Transform.SetSiblingIndex(0); break;
            case "graphic added": t.Marker.Object.CreateChild("dot").AddComponent(new Image { color = new Color(1, 0, 0, 1) }); break;
            case "graphic destroyed":
                // A live component is destroyed through its engine; a detached tree has none, so
                // the component is taken out of the list directly. Just the image goes: the icon's
                // rectangle stays and still carries the marker.
                if (t.Icon.Object.Engine is { } engine) engine.Destroy(t.Icon);
                else t.Icon.Object.ComponentList.Remove(t.Icon);
                break;
            case "moved to another parent": t.Marker.Transform.SetParent(t.Label.Transform, false); break;
            case "rectangle removed":
                if (t.Marker.Object.Engine is { } live) live.Destroy(t.Marker);
                else t.Marker.Object.ComponentList.Remove(t.Marker);
                break;
            // An unknown name must throw: if it did nothing, the skipping and full layouts would
            // still agree and the test would pass without testing a change.
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>The draw list with each graphic named by its object, so that lists of two engines compare.</summary>
    private static List<string> Drawn(UiFixture ui)
    {
        var list = new UiDrawList();
        list.Build(ui.Engine);
        return list.Items.Select(i => $"{i.Graphic.Object.Name} {(i with { Graphic = null! })}").ToList();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_the_ui_was_drawn_shows_as_if_it_had_been_there_from_the_start(string change)
    {
        var fresh = new UiFixture();
        var builtChanged = new Tree();
        // Applied before the tree is attached, so the very first layout already sees the change.
        Apply(change, builtChanged, fresh);
        builtChanged.Bar.Transform.SetParent(fresh.Canvas.Transform, false);
        fresh.Host.Frame();

        var drawn = new UiFixture();
        var tree = new Tree();
        tree.Bar.Transform.SetParent(drawn.Canvas.Transform, false);
        drawn.Host.Frame();
        var before = Drawn(drawn);
        Assert.Equal(before, Drawn(drawn));

        // a few frames with nothing changed: no layout pass runs, and the change after them still shows
        int pass = drawn.Engine.Pointer.Ui.Pass;
        drawn.Host.Frames(3);
        Assert.Equal(pass, drawn.Engine.Pointer.Ui.Pass);
        Assert.Equal(before, Drawn(drawn));
        Assert.Equal(pass, drawn.Engine.Pointer.Ui.Pass);

        Apply(change, tree, drawn);
        drawn.Host.Frame();

        var expected = Drawn(fresh);
        // Guards the last check: if the change made no visible difference, a stale draw list would
        // match as well.
        Assert.NotEqual(before, expected);
        Assert.Equal(expected, Drawn(drawn));
    }

    [Fact]
    public void A_graphic_moved_through_its_transform_every_frame_is_drawn_where_it_is()
    {
        var ui = new UiFixture();
        var tree = new Tree();
        tree.Bar.Transform.SetParent(ui.Canvas.Transform, false);
        // One list is reused for all five frames, so an item kept from an earlier frame would show
        // up as a wrong position. The icon goes from (100, 300) to (140, 280) in steps of (10,
        // -5).
        var list = new UiDrawList();
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(100 + 10 * i, 300 - 5 * i, 0);
            tree.Icon.Transform.Position = at;
            ui.Host.Frame();
            list.Build(ui.Engine);
            var icon = list.Items.Single(item => item.Graphic == tree.Icon);
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), icon.Position) < 1e-3f, $"frame {i}: {icon.Position}");
            // the marker, anchored to the icon's corner, rides along
            var marker = list.Items.Single(item => item.Graphic.Object == tree.Marker.Object);
            Assert.True(Vector2.Distance(icon.Min + icon.Size, marker.Position) < 1e-3f, $"frame {i}: {marker.Position}");
        }
    }

    [Theory]
    [MemberData(nameof(AllChanges))]
    public void Skipping_passes_while_nothing_changes_lays_out_exactly_as_a_pass_every_time(string change)
    {
        // one UI skips what did not change; the other is made to run every pass in full, as the layout did before
        var skipping = new UiFixture(600, 900);
        var full = new UiFixture(600, 900);
        var trees = (new Tree(), new Tree());
        trees.Item1.Bar.Transform.SetParent(skipping.Canvas.Transform, false);
        trees.Item2.Bar.Transform.SetParent(full.Canvas.Transform, false);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                skipping.Host.Frame();
                // Raised again before each frame so that none is skipped on this side, while both
                // sides run the same number of frames.
                full.Engine.Pointer.Ui.Dirty = true;
                full.Host.Frame();
            }
        }
        List<string> State(UiFixture ui, Tree t)
        {
            // Marked here too, so that a pass started by building the list is also a full one.
            if (ui == full) ui.Engine.Pointer.Ui.Dirty = true;
            var drawn = Drawn(ui);
            // Positions are recorded besides the draw list because a rectangle that is hidden or
            // has lost its graphic is not drawn, and could drift there unseen.
            foreach (var r in new[] { t.Bar, t.Label.Rect!, t.Icon.Rect!, t.Marker })
            {
                drawn.Add($"{r.Object.Name} at {r.Transform.Position} anchored {r.anchoredPosition}");
            }
            return drawn;
        }
        // Runs before the change so that it meets a UI already laid out, with a second frame in
        // which there was nothing new to do.
        Frames(2);
        Apply(change, trees.Item1, skipping);
        Apply(change, trees.Item2, full);
        Frames(1);
        Assert.Equal(State(full, trees.Item2), State(skipping, trees.Item1));
        // Compared again after three idle frames, to catch a difference that appears late or
        // builds up from pass to pass.
        Frames(3);
        Assert.Equal(State(full, trees.Item2), State(skipping, trees.Item1));
    }
}
