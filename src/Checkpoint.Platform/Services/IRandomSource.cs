namespace Checkpoint.Platform;

/// <summary>The one source of random numbers of a run.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [min, max); min itself when max &lt;= min.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A uniform float in [0, 1].</summary>
    float Value { get; }
}

/// <summary>Seeded random numbers: the same seed gives the same draws on every machine.</summary>
public sealed class SeededRandom : IRandomSource
{
    private const int FloatSteps = 1 << 24;
    private readonly Random random;

    /// <summary>Draws from <paramref name="seed"/>.</summary>
    public SeededRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>The seed it started from.</summary>
    public int Seed { get; }

    /// <inheritdoc/>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <inheritdoc/>
    public float Range(float minInclusive, float maxInclusive)
    {
        // FloatSteps + 1 outcomes so that both ends can come up
        float t = random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    /// <inheritdoc/>
    public float Value => Range(0f, 1f);
}
