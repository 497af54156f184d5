using System.Globalization;

namespace Checkpoint.Desktop.Hosting;

/// <summary>The one line printed on standard output when a run ends.</summary>
internal readonly record struct RunSummary(int LevelsWon, int Level, string Scene, float Money, int Frames, double GameTime, double MeanFrameMs)
{
    // a headless frame takes microseconds: two more places, where needed, so that its figure does not read 0.00
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"levels won: {LevelsWon}, level: {Level}, scene: {Scene}, money: {Money:0.##}, frames: {Frames}, game time: {GameTime:0.0} s, mean frame: {MeanFrameMs:0.00##} ms");
}
