namespace Checkpoint.Platform;

/// <summary>A text on a canvas: one line in its rectangle, centred vertically.</summary>
public sealed class Text : Graphic
{
    private static readonly FixedTextMeasurer DetachedMeasurer = new();

    /// <summary>What it shows.</summary>
    public string text = "";

    /// <summary>Height of the letters in canvas units.</summary>
    public int fontSize = 40;

    /// <summary>Where the line sits across its rectangle.</summary>
    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>Width of the text at its font size, in canvas units (the host's font measures it).</summary>
    public float PreferredWidth => (Object?.Engine?.TextMeasurer ?? DetachedMeasurer).Measure(text ?? "", fontSize);
}
