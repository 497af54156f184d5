namespace Checkpoint.Platform;

/// <summary>Horizontal alignment of a UI text in its rectangle (it is always centred vertically).</summary>
public enum TextAlignment
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}
