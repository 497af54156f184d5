using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>What a UI draw item shows.</summary>
public enum UiDrawKind
{
    /// <summary>A plain rectangle in its colour (an image without a picture).</summary>
    Rectangle,

    /// <summary>A picture tinted by its colour.</summary>
    Picture,

    /// <summary>One line of text.</summary>
    Text,
}

/// <summary>
/// One graphic to draw, in screen pixels with the origin at the bottom-left corner and y up (flip y for a
/// renderer whose origin is the top-left). The rectangle <see cref="Min"/>/<see cref="Size"/> is the one before
/// the rotation; it turns by <see cref="Rotation"/> degrees counterclockwise about <see cref="Position"/>,
/// which lies at the fraction <see cref="Pivot"/> of the rectangle.
/// </summary>
/// <param name="Kind">Rectangle, picture or text.</param>
/// <param name="Graphic">The graphic drawn.</param>
/// <param name="SortingOrder">Sorting order of its canvas.</param>
/// <param name="Min">Bottom-left corner of the unrotated rectangle, pixels.</param>
/// <param name="Size">Size of the rectangle, pixels.</param>
/// <param name="Position">The pivot on the screen, pixels: the point the rotation turns about.</param>
/// <param name="Pivot">Where the pivot lies in the rectangle, as fractions of its size (0,0 bottom-left).</param>
/// <param name="Rotation">Counterclockwise rotation in degrees.</param>
/// <param name="Color">Colour with alpha, button state tints applied.</param>
/// <param name="Picture">Picture name of a <see cref="UiDrawKind.Picture"/>.</param>
/// <param name="Text">The text of a <see cref="UiDrawKind.Text"/>.</param>
/// <param name="FontSize">Letter height in pixels of a text.</param>
/// <param name="Alignment">Horizontal alignment of a text; it is centred vertically.</param>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    Graphic Graphic,
    int SortingOrder,
    Vector2 Min,
    Vector2 Size,
    Vector2 Position,
    Vector2 Pivot,
    float Rotation,
    Color Color,
    string? Picture,
    string? Text,
    float FontSize,
    TextAlignment Alignment);
