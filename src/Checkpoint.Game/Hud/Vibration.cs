using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>The one haptics front: light, success, failure and selection feedback, silent while vibration is off.</summary>
[SceneAlias("VibroScr")]
public sealed class Vibration : Component
{
    private static readonly NoHaptics NoDevice = new();

    /// <summary>Feedback plays only while this is on; the settings menu sets it.</summary>
    public bool VibroOn { get; set; }

    /// <summary>A light impact: taps, landed coins, the result buttons.</summary>
    public void Light()
    {
        if (VibroOn) Haptics.LightImpact();
    }

    /// <summary>A won level.</summary>
    public void Success()
    {
        if (VibroOn) Haptics.Success();
    }

    /// <summary>A buzz for something that went wrong.</summary>
    public void Failure()
    {
        if (VibroOn) Haptics.Failure();
    }

    /// <summary>A plain 30 ms vibration rather than a haptic pattern: menu clicks and toggles.</summary>
    public void Selection()
    {
        if (VibroOn) Haptics.Vibrate(30);
    }

    private IHaptics Haptics => (IsLive ? Engine.Services.Get<IHaptics>() : null) ?? NoDevice;
}
