namespace Checkpoint.Platform;

/// <summary>Haptic feedback of the device; the desktop has none and uses <see cref="NoHaptics"/>.</summary>
public interface IHaptics
{
    /// <summary>A short light tap.</summary>
    void LightImpact();
    /// <summary>The pattern for something done well.</summary>
    void Success();
    /// <summary>The pattern for something that went wrong.</summary>
    void Failure();

    /// <summary>A plain vibration of <paramref name="milliseconds"/>.</summary>
    void Vibrate(int milliseconds);
}

/// <summary>No device: every call does nothing.</summary>
public sealed class NoHaptics : IHaptics
{
    /// <inheritdoc/>
    public void LightImpact() { }
    /// <inheritdoc/>
    public void Success() { }
    /// <inheritdoc/>
    public void Failure() { }
    /// <inheritdoc/>
    public void Vibrate(int milliseconds) { }
}

/// <summary>Remembers every call, in order ("light", "success", "failure", "vibrate:N"); tests read it.</summary>
public sealed class RecordingHaptics : IHaptics
{
    /// <summary>The calls so far, oldest first.</summary>
    public List<string> Calls { get; } = new();
    /// <inheritdoc/>
    public void LightImpact() => Calls.Add("light");
    /// <inheritdoc/>
    public void Success() => Calls.Add("success");
    /// <inheritdoc/>
    public void Failure() => Calls.Add("failure");
    /// <inheritdoc/>
    public void Vibrate(int milliseconds) => Calls.Add($"vibrate:{milliseconds}");
}
