using Checkpoint.Platform;

namespace Checkpoint.Game.Documents;

/// <summary>
/// The random draws of the cars' papers and of the AutoPlayer's verdicts: seeded from the run's seed like every
/// draw, but a stream of their own, so that drawing papers moves nothing of what the game's own stream decides
/// (the stop modes, the contraband, the paint). One per engine, kept in its services.
/// </summary>
public sealed class PaperDraws
{
    // mixed into the run's seed so that the papers' stream is not the game's stream again
    private const int StreamSalt = 0x5A17_D0C5;

    private PaperDraws(int seed) => Random = new SeededRandom(unchecked(seed * 31 + StreamSalt));

    /// <summary>The stream.</summary>
    public IRandomSource Random { get; }

    /// <summary>The engine's stream of paper draws, made on first use from the seed of its random source.</summary>
    public static PaperDraws Of(Engine engine)
    {
        if (engine.Services.Get<PaperDraws>() is { } known) return known;
        var made = new PaperDraws(engine.Random is SeededRandom seeded ? seeded.Seed : 0);
        engine.Services.Register(made);
        return made;
    }
}
