using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Review;

/// <summary>
/// Where the HUD draws, at the judged window shapes: the boxes that a car part or item must stay clear of while a
/// car is searched, and the rules that the HUD's panels keep to each other and to the faces of the people the
/// camera shows (the settings panel, the checklist rows, the result screen's lines, "Car checked!").
/// </summary>
public static class HudReview
{
    /// <summary>
    /// The HUD's panels on every canvas of the scene (the HUD's and the documents' button): each top-level element,
    /// and each row of the checklist on its own; the help hand and the payout's flying coins are left out.
    /// </summary>
    public static List<HudBox> Panels(Engine engine, WindowShape shape)
    {
        var screen = engine.Screen;
        var (w0, h0) = (screen.Width, screen.Height);
        (screen.Width, screen.Height) = (shape.Width, shape.Height);
        try
        {
            engine.Pointer.ObjectAt(Vector2.Zero);
            var panels = new List<HudBox>();
            var hand = engine.FindFirst<HudCanvas>()?.helpHand;
            // the payout's coins fly from there across the HUD to the money plate: a moment, not a panel
            var coins = engine.FindFirst<MoneyCounter>()?.moneySpawn?.Object;
            foreach (var canvas in engine.FindAll<Canvas>())
            {
                if (!canvas.Object.ActiveInHierarchy || canvas.Object.GetComponent<IAdOnScreen>() != null) continue;
                var root = canvas.Transform;
                for (int i = 0; i < root.ChildCount; i++)
                {
                    var top = root.GetChild(i).Object;
                    if (!top.ActiveInHierarchy || top == hand || top == coins) continue;
                    if (top.GetComponent<Checklist>() != null)
                    {
                        for (int r = 0; r < top.Transform.ChildCount; r++) AddPanel(panels, top.Transform.GetChild(r).Object);
                    }
                    else
                    {
                        AddPanel(panels, top);
                    }
                }
            }
            return panels;
        }
        finally
        {
            (screen.Width, screen.Height) = (w0, h0);
        }
    }

    /// <summary>The box around what an element and everything under it draws (clear and empty graphics left out), if anything.</summary>
    private static void AddPanel(List<HudBox> into, SceneObject panel)
    {
        // a panel turned away (the shut settings panel, or one on its way) is left out
        if (!panel.ActiveInHierarchy || MathF.Abs(panel.Transform.Rotation.W) < 0.9999f) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in panel.GetComponentsInChildren<Graphic>())
        {
            if (!g.Enabled || !g.Object.ActiveInHierarchy || g.color.A < 0.05f || g.Rect is not { } rect) continue;
            if (g is Image { sprite: null } && g.color.A < 0.05f) continue;
            var (m, size) = InkOf(g, rect);
            if (size.X <= 0f || size.Y <= 0f) continue;
            min = Vector2.Min(min, m);
            max = Vector2.Max(max, m + size);
        }
        if (max.X > min.X) into.Add(new HudBox(panel.Path, min, max));
    }

    /// <summary>What a graphic covers on screen: an image its rectangle, a text the width of its words in its rectangle.</summary>
    private static (Vector2 Min, Vector2 Size) InkOf(Graphic g, UiRect rect)
    {
        var (min, size) = rect.ScreenRect;
        if (g is not Text text) return (min, size);
        if (string.IsNullOrEmpty(text.text)) return (min, Vector2.Zero);
        var local = rect.LocalRect.Size;
        float scale = local.X > 0f ? size.X / local.X : 1f;
        float width = MathF.Min(size.X, text.PreferredWidth * scale);
        float height = MathF.Min(size.Y, text.fontSize * 1.2f * scale);
        float x = text.alignment switch
        {
            TextAlignment.Left => min.X,
            TextAlignment.Right => min.X + size.X - width,
            _ => min.X + (size.X - width) / 2f,
        };
        return (new Vector2(x, min.Y + (size.Y - height) / 2f), new Vector2(width, height));
    }

    /// <summary>
    /// Every pair of panels drawn over each other at each window shape, with the settings panel opened for the
    /// look (and put back as it was).
    /// </summary>
    public static List<string> Overlaps(HudCanvas hud)
    {
        var faults = new List<string>();
        var panel = hud.Engine.FindFirst<SettingsMenu>()?.openMenuBG?.Transform;
        var was = panel?.LocalRotation ?? Quaternion.Identity;
        if (panel != null) panel.LocalRotation = Quaternion.Identity;
        try
        {
            foreach (var shape in WindowShape.Judged)
            {
                var panels = Panels(hud.Engine, shape);
                for (int i = 0; i < panels.Count; i++)
                {
                    for (int j = i + 1; j < panels.Count; j++)
                    {
                        if (panels[i].Overlaps(panels[j])) faults.Add($"HUD: {Short(panels[i].Path)} overlaps {Short(panels[j].Path)} at {shape}");
                    }
                }
            }
        }
        finally
        {
            if (panel != null) panel.LocalRotation = was;
        }
        return faults;
    }

    /// <summary>The win caption ("Car checked!") against the heads of the people in view, at each window shape.</summary>
    public static List<string> CaptionOverHeads(HudCanvas hud)
    {
        var faults = new List<string>();
        var caption = hud.winImage?.GetComponentInChildren<Text>();
        var cam = hud.Engine.MainCamera;
        if (caption == null || cam == null || !caption.Object.ActiveInHierarchy) return faults;
        var heads = hud.Engine.FindAll<Character>().Select(HeadOf).Where(h => h != null && h.ActiveInHierarchy).ToList();
        var screen = hud.Engine.Screen;
        var (w0, h0) = (screen.Width, screen.Height);
        try
        {
            foreach (var shape in WindowShape.Judged)
            {
                (screen.Width, screen.Height) = (shape.Width, shape.Height);
                hud.Engine.Pointer.ObjectAt(Vector2.Zero);
                var (m, size) = InkOf(caption, caption.Rect!);
                var text = new HudBox(caption.Object.Path, m, m + size);
                foreach (var head in heads)
                {
                    if (HeadBox(cam, head!, shape) is { } box && box.Overlaps(text))
                    {
                        faults.Add($"HUD: \"{caption.text}\" over the head of {PersonOf(head!)} at {shape}");
                    }
                }
            }
        }
        finally
        {
            (screen.Width, screen.Height) = (w0, h0);
        }
        return faults;
    }

    /// <summary>A person's head: the first object under it named "head" (any case), or null.</summary>
    public static SceneObject? HeadOf(Character person)
    {
        var found = new List<Transform>();
        void Walk(Transform t)
        {
            if (found.Count > 0) return;
            if (string.Equals(t.Object.Name, "head", StringComparison.OrdinalIgnoreCase))
            {
                found.Add(t);
                return;
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(person.Transform);
        return found.Count > 0 ? found[0].Object : null;
    }

    private static HudBox? HeadBox(Camera cam, SceneObject head, WindowShape shape)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in head.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.WorldBounds;
            for (int c = 0; c < 8; c++)
            {
                var p = cam.WorldToScreenPoint(b.Corner(c));
                if (p.Z <= cam.nearClipPlane) return null;
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        if (max.X < 0 || max.Y < 0 || min.X > shape.Width || min.Y > shape.Height || max.X <= min.X) return null;
        return new HudBox(head.Path, min, max);
    }

    /// <summary>
    /// The boxes a searched car's parts must keep clear of: the real HUD of the first week scene while a car is
    /// searched, with as many checklist rows as the longest level has, at each window shape.
    /// </summary>
    public static Dictionary<WindowShape, IReadOnlyList<HudBox>> SearchBoxes(ISceneSource source, int rows)
    {
        var host = new HeadlessHost(1, new MemoryKeyValueStore(), source);
        host.LoadScene(0);
        HudCanvas? hud = null;
        bool searching = host.RunUntil(() =>
        {
            hud ??= host.Engine.FindFirst<HudCanvas>();
            return hud != null && host.Engine.FindFirst<CarCycle>()?.car != null && !hud.levelLabel!.Object.ActiveInHierarchy
                && hud.checkPoints!.Object.ActiveInHierarchy;
        }, 60);
        if (!searching || hud == null) throw new InvalidOperationException("the first scene never got to a car being searched");
        hud.checkPoints!.GenerateLevel(new Level(1, 0, [.. Enumerable.Range(0, Math.Max(1, rows)).Select(i => i % CarCheck.All.Count)]), false);
        host.Frames(2);
        var boxes = new Dictionary<WindowShape, IReadOnlyList<HudBox>>();
        foreach (var shape in WindowShape.Judged) boxes[shape] = Panels(host.Engine, shape);
        return boxes;
    }

    private static string PersonOf(SceneObject head)
    {
        for (var t = head.Transform; t != null; t = t.Parent)
        {
            if (t.Object.GetComponent<Character>() != null) return t.Object.Name;
        }
        return head.Name;
    }

    private static string Short(string path)
    {
        int cut = path.IndexOf('/', StringComparison.Ordinal);
        return cut >= 0 ? path[(cut + 1)..] : path;
    }
}
