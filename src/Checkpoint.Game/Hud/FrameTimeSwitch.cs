namespace Checkpoint.Game.Hud;

/// <summary>
/// Whether a window shows the frame-time overlay, kept for the whole run (the overlay's component comes again with
/// every week scene). The window registers one; where none is registered, as in headless runs, the overlay prints
/// its plain label every pass.
/// </summary>
public sealed class FrameTimeSwitch
{
    /// <summary>A switch that starts shown or hidden.</summary>
    public FrameTimeSwitch(bool shown) => Shown = shown;

    /// <summary>The overlay is shown.</summary>
    public bool Shown { get; private set; }

    /// <summary>The debug key: shows a hidden overlay, hides a shown one.</summary>
    public void Toggle() => Shown = !Shown;
}
