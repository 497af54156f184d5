using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>
/// How the game behaves around an advertisement: its own sound goes down while an ad is on the screen and comes
/// back after, and a rewarded ad closed before its end says why no bonus came (the double bonus stays offered).
/// </summary>
public sealed class AdManners : Component
{
    /// <summary>The game's sound level while an ad is on the screen (1 is full).</summary>
    public float duckLevel = 0.25f;

    /// <summary>"Watch to the end for the bonus", shown a while after a rewarded ad closed early.</summary>
    public SceneObject? earlyCloseNote;

    /// <summary>Seconds the note stays.</summary>
    public float noteSeconds = 3f;

    private Action<AdOpened>? onOpened;
    private Action<AdClosed>? onClosed;
    private TimedSequence? note;
    private int adsOnScreen;

    /// <summary>An ad is on the screen and the game's sound is down.</summary>
    public bool Ducked => adsOnScreen > 0;

    /// <inheritdoc/>
    protected override void OnCreate() => earlyCloseNote?.SetActive(false);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        onOpened ??= Opened;
        onClosed ??= Closed;
        Engine.Events.Subscribe(onOpened);
        Engine.Events.Subscribe(onClosed);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (onOpened != null) Engine.Events.Unsubscribe(onOpened);
        if (onClosed != null) Engine.Events.Unsubscribe(onClosed);
        // the next scene's sound must not stay down for an ad this one saw open
        adsOnScreen = 0;
        SetLevel(1f);
    }

    private void Opened(AdOpened e)
    {
        adsOnScreen++;
        SetLevel(duckLevel);
        if (note != null) StopSequence(note);
        note = null;
        earlyCloseNote?.SetActive(false);
    }

    private void Closed(AdClosed e)
    {
        adsOnScreen = Math.Max(0, adsOnScreen - 1);
        if (adsOnScreen == 0) SetLevel(1f);
        if (e.Kind == AdKind.Rewarded && !e.Rewarded && earlyCloseNote != null)
        {
            if (note != null) StopSequence(note);
            note = StartSequence(ShowNote());
        }
    }

    private IEnumerator ShowNote()
    {
        earlyCloseNote!.SetActive(true);
        yield return Wait.Seconds(noteSeconds);
        earlyCloseNote.SetActive(false);
        note = null;
    }

    private void SetLevel(float level)
    {
        if (Engine.Services.Get<IAudio>() is { } audio) audio.Level = level;
    }
}
