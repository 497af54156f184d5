namespace Checkpoint.Platform;

/// <summary>
/// Lets a nullable handle field (<c>Tween?</c>, <c>TweenSequence?</c>) be asked and killed like a handle:
/// null reads as a tween that is not running. A plain handle field does the same without the null, since the
/// default handle is never active.
/// </summary>
public static class NullableTweenExtensions
{
    extension(Tween? tween)
    {
        /// <summary>True while the tween runs; false for null.</summary>
        public bool IsActive => tween.HasValue && tween.Value.IsActive;

        /// <summary>True while the tween runs; false for null.</summary>
        public bool IsPlaying => tween.HasValue && tween.Value.IsPlaying;

        /// <summary>Kills the tween without completing it; nothing for null.</summary>
        public void Kill()
        {
            if (tween.HasValue) tween.Value.Kill();
        }
    }

    extension(TweenSequence? sequence)
    {
        /// <summary>True while the sequence runs; false for null.</summary>
        public bool IsActive => sequence.HasValue && sequence.Value.IsActive;

        /// <summary>True while the sequence runs; false for null.</summary>
        public bool IsPlaying => sequence.HasValue && sequence.Value.IsPlaying;

        /// <summary>Kills the sequence without completing it; nothing for null.</summary>
        public void Kill()
        {
            if (sequence.HasValue) sequence.Value.Kill();
        }
    }
}
