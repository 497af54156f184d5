using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>
/// What one run of the game counts across its scenes (a week's scene and its car cycle come and go; the run
/// stays): the levels won since the start, and whether the analytics were told the catalog's size. One per
/// engine, in its services.
/// </summary>
public sealed class RunCounters
{
    /// <summary>Levels won since the run started (the desktop's --levels option reads it).</summary>
    public int LevelsWon { get; internal set; }

    /// <summary>The analytics know the catalog's size and that levels repeat at random after it.</summary>
    internal bool AnalyticsReady { get; set; }

    /// <summary>The run's counters of <paramref name="engine"/>, made at the first ask.</summary>
    public static RunCounters Of(Engine engine) => engine.Services.GetOrAdd(static () => new RunCounters());
}
