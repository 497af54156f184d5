namespace Checkpoint.Platform;

/// <summary>Measures text widths; the desktop host measures with its font, the headless host estimates.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> at <paramref name="fontSize"/>, in the same units as the font size.</summary>
    float Measure(string text, float fontSize);
}

/// <summary>A fixed estimate: every character is 0.55 of the font size wide. Deterministic, for headless runs.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    /// <inheritdoc/>
    public float Measure(string text, float fontSize) => text.Length * fontSize * 0.55f;
}
