using Checkpoint.Game.Documents;
using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>
/// What Escape does, as on the desktop: it closes what is open on top (a house ad once its close button works,
/// the documents, the week's card, the settings), and with nothing open it brings up the pause card (Resume,
/// Sound on or off, Quit), which holds the game still as minimising the window does. Escape on the pause card, or
/// its Quit, quits with everything saved.
/// </summary>
public sealed class PauseCard : Component
{
    /// <summary>The card and the shade over the scene, shown while paused.</summary>
    public SceneObject? screen;

    /// <summary>The sound button's caption, which says what the sound is now.</summary>
    public Text? soundCaption;

    /// <summary>The game stands still under the card.</summary>
    public bool IsShowing => screen != null && screen.ActiveSelf;

    /// <inheritdoc/>
    protected override void OnCreate() => screen?.SetActive(false);

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Engine.Input.BackPressed) Back();
    }

    /// <inheritdoc/>
    protected override void OnPausedUpdate()
    {
        if (Engine.Input.BackPressed) Back();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // a scene that goes while paused must not leave the next one standing still
        if (IsShowing) Hold(false);
    }

    /// <summary>Escape: the topmost open thing closes; with nothing open the game pauses; paused, it quits.</summary>
    public void Back()
    {
        if (IsShowing)
        {
            Quit();
            return;
        }
        if (Engine.FindFirst<IAdOnScreen>() is { } ad)
        {
            // an ad stays until its close button works, and Escape is that button then
            if (ad.CanClose) ad.Close();
            return;
        }
        if (Engine.FindFirst<DocumentsPanel>() is { IsOpen: true } documents)
        {
            documents.Close();
            return;
        }
        var hud = Engine.FindFirst<HudCanvas>();
        if (hud?.weekCard is { IsShowing: true } card)
        {
            card.Dismiss();
            return;
        }
        if (hud?.menu is { openMenu: true } menu)
        {
            menu.MenuClick();
            return;
        }
        Pause();
    }

    /// <summary>Puts the card up and holds the game still.</summary>
    public void Pause()
    {
        if (screen == null || IsShowing) return;
        GameSounds.Play(this, Sfx.Click);
        screen.SetActive(true);
        ShowSound();
        Hold(true);
    }

    /// <summary>The card's Resume: the game goes on from where it stood.</summary>
    public void Resume()
    {
        if (!IsShowing) return;
        screen!.SetActive(false);
        Hold(false);
        GameSounds.Play(this, Sfx.Click);
    }

    /// <summary>The card's sound button: the settings' sound switch, from here.</summary>
    public void ToggleSound()
    {
        var menu = Engine.FindFirst<HudCanvas>()?.menu;
        if (menu == null) return;
        menu.SetSound(!menu.GetSound());
        // no click: under the card the sound stands still with the game
        ShowSound();
    }

    /// <summary>The card's Quit (and a second Escape): the run ends, saved as on any quit.</summary>
    public void Quit() => Engine.Quit();

    private void ShowSound()
    {
        var menu = Engine.FindFirst<HudCanvas>()?.menu;
        if (soundCaption != null) soundCaption.text = menu == null || menu.GetSound() ? "Sound: on" : "Sound: off";
    }

    private void Hold(bool still)
    {
        Engine.Paused = still;
        if (Engine.Services.Get<IAudio>() is { } audio) audio.Paused = still;
    }
}
