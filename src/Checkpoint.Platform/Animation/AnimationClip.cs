namespace Checkpoint.Platform;

/// <summary>Key frames of child transforms (by path below the animator's object) over <see cref="length"/> seconds.</summary>
public sealed class AnimationClip
{
    /// <summary>Seconds the clip lasts.</summary>
    public float length = 1f;
    /// <summary>One curve per animated child path.</summary>
    public List<AnimationCurveKeys> curves = new();
}
