using Checkpoint.Platform;

namespace Checkpoint.Desktop.Replays;

/// <summary>
/// The run's text measurer, with every width it gives for the first time written to the recording: the UI lays
/// the money plate out by its text's width, which in the window comes from the font, so a replay without the
/// window needs the same widths to lay it out (and take presses) the same.
/// </summary>
internal sealed class RecordingTextMeasurer(ITextMeasurer inner, ReplayRecorder recorder) : ITextMeasurer
{
    private readonly Dictionary<(string Text, float Size), float> seen = [];

    public ITextMeasurer Inner => inner;

    public float Measure(string text, float fontSize)
    {
        if (seen.TryGetValue((text, fontSize), out float width)) return width;
        width = inner.Measure(text, fontSize);
        seen[(text, fontSize)] = width;
        recorder.Measured(text, fontSize, width);
        return width;
    }
}

/// <summary>A replay's measurer: the widths its recording holds; a text it does not hold (a replay that parted from it) gets the estimate.</summary>
internal sealed class RecordedTextMeasurer(IReadOnlyDictionary<(string Text, float Size), float> widths) : ITextMeasurer
{
    private readonly FixedTextMeasurer estimate = new();

    public float Measure(string text, float fontSize) =>
        widths.TryGetValue((text, fontSize), out float width) ? width : estimate.Measure(text, fontSize);
}
