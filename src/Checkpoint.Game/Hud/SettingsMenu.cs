using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>
/// The settings menu: its panel swings open and shut through a quarter turn and holds the vibration and sound
/// switches, saved as 1 or 0 under "vibroOn" and "soundOn" (on when nothing is saved yet). The car cycle
/// reads the sound flag for the interstitial, and the flag mutes the game's sounds; the vibration flag switches
/// the haptics front on the same object.
/// </summary>
[SceneAlias("MenuScr")]
public sealed class SettingsMenu : Component
{
    /// <summary>The stored key of the vibration toggle.</summary>
    public const string VibroKey = "vibroOn";
    /// <summary>The stored key of the sound toggle.</summary>
    public const string SoundKey = "soundOn";

    // the shut panel lies a quarter turn about its z axis from the open one
    private static readonly Quaternion ShutRotation = Quaternion.Normalize(new Quaternion(0f, 0f, -0.707f, 0.707f));

    /// <summary>The panel that turns open and shut.</summary>
    public UiRect? openMenuBG;

    /// <summary>The vibration toggle's picture when on.</summary>
    [Picture] public string? vibroOnSprite;
    /// <summary>The vibration toggle's picture when off.</summary>
    [Picture] public string? vibroOffSprite;
    /// <summary>The sound toggle's picture when on.</summary>
    [Picture] public string? soundOnSprite;
    /// <summary>The sound toggle's picture when off.</summary>
    [Picture] public string? soundOffSprite;
    /// <summary>The vibration toggle.</summary>
    public Image? vibroImage;
    /// <summary>The sound toggle.</summary>
    public Image? soundImage;

    internal Vibration? vibro;
    internal bool vibroOn;
    internal bool soundOn;
    internal bool openMenu;
    internal float startTime;
    internal bool menuMove;
    internal Quaternion targetRotation = Quaternion.Identity;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        vibro = GetComponent<Vibration>();
        LoadSettings();
        menuMove = false;
        openMenu = false;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var panel = openMenuBG?.Transform;
        if (menuMove && panel != null && !SameRotation(panel.LocalRotation, targetRotation))
        {
            // each frame starts from where the last one left the panel, so the turn eases out
            float t = MathUtil.Clamp01((float)Clock.Time - startTime);
            panel.LocalRotation = t >= 1f ? targetRotation : MathUtil.Nlerp(panel.LocalRotation, targetRotation, t);
        }
        else
        {
            menuMove = false;
        }
    }

    /// <summary>The menu button: opens a shut panel, shuts an open one.</summary>
    public void MenuClick()
    {
        vibro?.Selection();
        GameSounds.Play(this, Sfx.Click);
        bool wasOpen = openMenu;
        openMenu = !openMenu;
        targetRotation = wasOpen ? ShutRotation : Quaternion.Identity;
        startTime = (float)Clock.Time;
        menuMove = true;
    }

    /// <summary>Flips vibration; turning it on buzzes once so the player feels it work, turning it off does not.</summary>
    public void VibroClick()
    {
        SetVibro(!vibroOn);
        vibro?.Selection();
        GameSounds.Play(this, Sfx.Click);
    }

    /// <summary>The sound toggle; switching it on confirms with a click, switching it off is already silent.</summary>
    public void SoundClick()
    {
        SetSound(!soundOn);
        vibro?.Selection();
        GameSounds.Play(this, Sfx.Click);
    }

    /// <summary>Turns the sound on or off and stores it.</summary>
    public void SetSound(bool on)
    {
        soundOn = on;
        // a toggle named "Sound" that left the sounds playing would be plainly wrong, so it mutes them too
        GameSounds.SetSoundOn(this, on);
        Show(soundImage, on ? soundOnSprite : soundOffSprite);
        Engine.Store.SetInt(SoundKey, on ? 1 : 0);
    }

    /// <summary>The sound setting: while it is on the game is heard and an interstitial may follow a won level.</summary>
    public bool GetSound() => soundOn;

    internal void SetVibro(bool on)
    {
        if (vibro != null) vibro.VibroOn = on;
        vibroOn = on;
        Show(vibroImage, on ? vibroOnSprite : vibroOffSprite);
        Engine.Store.SetInt(VibroKey, on ? 1 : 0);
    }

    private void LoadSettings()
    {
        var store = Engine.Store;
        SetVibro(!store.HasKey(VibroKey) || store.GetInt(VibroKey) == 1);
        SetSound(!store.HasKey(SoundKey) || store.GetInt(SoundKey) == 1);
    }

    private static void Show(Image? image, string? picture)
    {
        if (image == null) return;
        image.sprite = picture;
        if (image.IsLive) image.SetNativeSize();
    }

    // the transform normalises what it is given, so "equal" allows for the last bit of that rounding
    private static bool SameRotation(Quaternion a, Quaternion b) =>
        MathF.Abs(a.X - b.X) <= 1e-6f && MathF.Abs(a.Y - b.Y) <= 1e-6f && MathF.Abs(a.Z - b.Z) <= 1e-6f && MathF.Abs(a.W - b.W) <= 1e-6f;
}
