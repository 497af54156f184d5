using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// The canvases of one engine and the result of the last layout pass: every drawn graphic in draw order
/// (canvases by sorting order, then the hierarchy depth first), which the pointer routing and the draw list read.
/// </summary>
internal sealed class UiSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<Graphic> graphics = new();
    private readonly List<Canvas> graphicCanvases = new();
    private readonly List<Button> buttons = new();
    private int enableCounter;

    /// <summary>Number of the last layout pass.</summary>
    public int Pass { get; private set; }

    /// <summary>Graphics drawn by the last pass, bottom first.</summary>
    public IReadOnlyList<Graphic> Graphics => graphics;

    /// <summary>The screen canvas of each entry of <see cref="Graphics"/>.</summary>
    public IReadOnlyList<Canvas> GraphicCanvases => graphicCanvases;

    /// <summary>Enabled buttons met by the last pass.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    public void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.EnableOrder = ++enableCounter;
        canvases.Add(canvas);
    }

    public void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Lays out every screen canvas and collects what it draws.</summary>
    public void LayOut()
    {
        Pass++;
        graphics.Clear();
        graphicCanvases.Clear();
        buttons.Clear();
        ordered.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsLive || !c.IsActiveAndEnabled || !UiLayout.IsScreenCanvas(c)) continue;
            int i = ordered.Count;
            while (i > 0 && Before(c, ordered[i - 1])) i--;
            ordered.Insert(i, c);
        }
        foreach (var c in ordered)
        {
            UiLayout.PlaceCanvas(c);
            Visit(c.Transform, UiLayout.CanvasRect(c), c, isCanvas: true);
        }
    }

    /// <summary>The topmost graphic of the last pass that takes presses at the screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.raycastTarget || !g.IsLive || !g.IsActiveAndEnabled) continue;
            if (UiLayout.Contains(g.Transform, g.RectMin, g.RectSize, screenPoint)) return g;
        }
        return null;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.EnableOrder < b.EnableOrder);

    private void Visit(Transform t, (Vector2 Min, Vector2 Size) parentRect, Canvas canvas, bool isCanvas)
    {
        var o = t.Object;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rect = parentRect;
        if (!isCanvas)
        {
            var r = o.GetComponent<UiRect>();
            if (r != null) UiLayout.Reconcile(r, t, parentRect);
            rect = UiLayout.OwnRect(t, parentRect);
        }
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when g.IsActiveAndEnabled:
                    g.DrawPass = Pass;
                    g.DrawIndex = graphics.Count;
                    g.RectMin = rect.Min;
                    g.RectSize = rect.Size;
                    graphics.Add(g);
                    graphicCanvases.Add(canvas);
                    break;
                case Button b when b.IsActiveAndEnabled:
                    buttons.Add(b);
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), rect, canvas, isCanvas: false);
    }
}
