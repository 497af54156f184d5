namespace Checkpoint.Platform;

/// <summary>Key frames of child transforms (by path below the animator's object) over <see cref="length"/> seconds.</summary>
public sealed class AnimationClip
{
    public float length = 1f;
    public List<AnimationCurveKeys> curves = new();
}
