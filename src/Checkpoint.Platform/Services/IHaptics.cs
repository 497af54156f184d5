namespace Checkpoint.Platform;

/// <summary>Haptic feedback of the device; the desktop has none and uses <see cref="NoHaptics"/>.</summary>
public interface IHaptics
{
    void LightImpact();
    void Success();
    void Failure();

    /// <summary>A plain vibration of <paramref name="milliseconds"/>.</summary>
    void Vibrate(int milliseconds);
}

/// <summary>No device: every call does nothing.</summary>
public sealed class NoHaptics : IHaptics
{
    public void LightImpact() { }
    public void Success() { }
    public void Failure() { }
    public void Vibrate(int milliseconds) { }
}

/// <summary>Remembers every call, in order ("light", "success", "failure", "vibrate:N"); tests read it.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<string> Calls { get; } = new();
    public void LightImpact() => Calls.Add("light");
    public void Success() => Calls.Add("success");
    public void Failure() => Calls.Add("failure");
    public void Vibrate(int milliseconds) => Calls.Add($"vibrate:{milliseconds}");
}
