using System.Numerics;

namespace Checkpoint.Platform.Tests.Ui;

/// <summary>A headless host with one screen canvas (reference 1080x1920) and helpers to hang UI under it.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960, float match = 0.5f, bool throwOnErrors = true)
    {
        Host = new HeadlessHost(throwOnErrors: throwOnErrors);
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Canvas = AddCanvas("Canvas", 0, match);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Canvas Canvas { get; }

    public Canvas AddCanvas(string name, int sortingOrder, float match = 0.5f)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.matchWidthOrHeight = match;
        Engine.Add(obj);
        return canvas;
    }

    /// <summary>A UI object with a rectangle under <paramref name="parent"/> (the canvas when null).</summary>
    public UiRect Rect(string name, Vector2 size, Vector2? anchor = null, Vector2? pivot = null, Vector2 position = default,
        Transform? parent = null, Vector2? anchorMax = null)
    {
        var obj = new SceneObject(name);
        var r = obj.AddComponent<UiRect>();
        r.anchorMin = anchor ?? new Vector2(0.5f, 0.5f);
        r.anchorMax = anchorMax ?? r.anchorMin;
        r.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.anchoredPosition = position;
        r.sizeDelta = size;
        obj.Transform.SetParent(parent ?? Canvas.Transform, false);
        return r;
    }

    /// <summary>A rectangle with an image, placed by its bottom-left corner in canvas units from the canvas's bottom-left.</summary>
    public Image Panel(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var r = Rect(name, new Vector2(w, h), Vector2.Zero, Vector2.Zero, new Vector2(x, y), parent);
        return r.Object.AddComponent<Image>();
    }
}
