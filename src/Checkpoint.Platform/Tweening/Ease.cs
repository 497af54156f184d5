using System.Runtime.CompilerServices;

namespace Checkpoint.Platform;

/// <summary>Easing curves: how the fraction of a tween's time maps to the fraction of its change.</summary>
public enum Ease
{
    /// <summary>Even speed.</summary>
    Linear,
    /// <summary>Starts slow, speeds up.</summary>
    InQuad,
    /// <summary>Starts fast, slows down.</summary>
    OutQuad,
    /// <summary>Slow at both ends.</summary>
    InOutQuad,
    /// <summary>Starts fast, slows down more sharply than OutQuad.</summary>
    OutCubic,
    /// <summary>Gently slow at both ends.</summary>
    InOutSine,
    /// <summary>Overshoots the end a little and settles back.</summary>
    OutBack,
}

/// <summary>The curves of <see cref="Ease"/>; every one maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased fraction for <paramref name="t"/> in 0..1 (clamped).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
                }
            default:
                return t;
        }
    }
}
