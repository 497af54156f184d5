namespace Checkpoint.Platform;

/// <summary>
/// A full-window advertisement on screen, as the game sees it, whichever network put it there: a component on the
/// root object of the ad's overlay, so the game finds it in the scene. While one is up the game waits for it;
/// Escape closes it once it may close, and an autoplayer presses its close button through the pointer as a
/// player would.
/// </summary>
public interface IAdOnScreen
{
    /// <summary>
    /// Seconds of a quick double press: an ad's buttons take no press for this long after it comes up, and the game's
    /// buttons under it none for this long after it goes, so the second press never lands on what was not pressed.
    /// </summary>
    const float PressGuardSeconds = 0.5f;

    /// <summary>The root object of the ad's overlay (the component's own object).</summary>
    SceneObject Object { get; }

    /// <summary>True while the ad is in a running engine and not destroyed.</summary>
    bool IsLive { get; }

    /// <summary>True once the ad has run its time: a rewarded ad has paid its reward, an interstitial may close.</summary>
    bool CountdownOver { get; }

    /// <summary>True while the close button works.</summary>
    bool CanClose { get; }

    /// <summary>The button that closes the ad.</summary>
    Button CloseButton { get; }

    /// <summary>Closes the ad as its close button does: only while <see cref="CanClose"/>, else nothing.</summary>
    void Close();
}
