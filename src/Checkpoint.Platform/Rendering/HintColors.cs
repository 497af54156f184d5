namespace Checkpoint.Platform;

/// <summary>
/// The two tones of the help's highlight around the part to press: a bright rim next to the part and a dark edge
/// outside it, so that the outline reads on light paint as well as in a dark cabin.
/// </summary>
public static class HintColors
{
    /// <summary>The bright tone: the pulsing rim on the part and the inner band of its outline.</summary>
    public static Color Rim => new(1f, 0.86f, 0.25f, 1f);

    /// <summary>The dark tone: the outer band of the outline.</summary>
    public static Color Edge => new(0.16f, 0.1f, 0.02f, 1f);
}
