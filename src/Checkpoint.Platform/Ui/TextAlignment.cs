namespace Checkpoint.Platform;

/// <summary>Horizontal alignment of a UI text in its rectangle (it is always centred vertically).</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
