using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Root of a screen-space UI: scales its children from <see cref="referenceResolution"/> to the screen.
/// Positions of UI objects under a canvas are in screen pixels in world space (origin bottom-left).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The resolution the UI is laid out for.</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 scales by width, 1 by height, between: a blend.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Canvases draw in this order, higher on top.</summary>
    public int sortingOrder;

    /// <summary>Pixels per canvas unit now.</summary>
    public float ScaleFactor { get; internal set; } = 1f;
}

/// <summary>The rectangle of a UI object, relative to its parent's rectangle.</summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Size of the rectangle in canvas units.</summary>
    public Vector2 Size => throw new NotImplementedException();

    /// <summary>The rectangle in screen pixels: bottom-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) ScreenRect => throw new NotImplementedException();

    /// <summary>True when the screen point (pixels) is inside the rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => throw new NotImplementedException();
}

/// <summary>Something drawn on a canvas: a colour and whether it takes pointer presses.</summary>
public abstract class Graphic : Component
{
    public Color color = new(1f, 1f, 1f, 1f);

    /// <summary>Takes pointer presses (blocks what is under it).</summary>
    public bool raycastTarget = true;
}

/// <summary>A picture on a canvas, tinted by its colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of the picture (content/pictures/NAME.png); null draws a plain rectangle.</summary>
    public string? sprite;

    /// <summary>Sets the rectangle's size to the picture's natural size.</summary>
    public void SetNativeSize() => throw new NotImplementedException();
}

/// <summary>Horizontal alignment of a UI text.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A text on a canvas.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 40;
    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>Width of the text at its font size, in canvas units.</summary>
    public float PreferredWidth => throw new NotImplementedException();
}

/// <summary>A pressable button; a click (press and release on it) invokes <see cref="onClick"/> while interactable.</summary>
public sealed class Button : Component
{
    public bool interactable = true;

    public UiEvent onClick = new();

    /// <summary>The image that shows the button (dimmed while not interactable).</summary>
    public Image? targetGraphic;
}
