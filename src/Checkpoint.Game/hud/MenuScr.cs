/*
 * Keeps each toggle's flag, button picture and stored value in step by sending start-up loading
 * and clicks through the same two setters.
 */
using Checkpoint.Platform;

/// <summary>
/// The settings menu's vibration and sound toggles, stored as 1 or 0 under "vibroOn" and "soundOn"
/// (a missing key counts as on). The car cycle reads the sound flag.
/// </summary>
public sealed class MenuScr : Component
{
    public string? vibroOnSprite;
    public string? vibroOffSprite;
    public string? soundOnSprite;
    public string? soundOffSprite;
    public Image? vibroImage;
    public Image? soundImage;

    internal VibroScr? vibro;
    internal bool vibroOn;
    internal bool soundOn;

    protected override void OnCreate()
    {
        // Looked up before LoadSettings, which pushes the saved flag into this component through
        // SetVibro.
        vibro = GetComponent<VibroScr>();
        LoadSettings();
    }

    public void VibroClick()
    {
        SetVibro(!vibroOn);
        // Runs after SetVibro, so the component already holds the new flag.
        vibro?.Selection();
    }

    public void SoundClick()
    {
        SetSound(!soundOn);
        vibro?.Selection();
    }

    public void SetSound(bool on)
    {
        soundOn = on;
        Show(soundImage, on ? soundOnSprite : soundOffSprite);
        Engine.Store.SetInt("soundOn", on ? 1 : 0);
    }

    public bool GetSound() => soundOn;

    internal void SetVibro(bool on)
    {
        if (vibro != null) vibro.VibroOn = on;
        vibroOn = on;
        Show(vibroImage, on ? vibroOnSprite : vibroOffSprite);
        Engine.Store.SetInt("vibroOn", on ? 1 : 0);
    }

    private void LoadSettings()
    {
        var store = Engine.Store;
        // A stored value other than 1 reads as off. The setter writes the result back, so a
        // missing key becomes a stored 1.
        SetVibro(!store.HasKey("vibroOn") || store.GetInt("vibroOn") == 1);
        SetSound(!store.HasKey("soundOn") || store.GetInt("soundOn") == 1);
    }

    private static void Show(Image? image, string? picture)
    {
        // Without an image only the picture is skipped; the calling setter still saves the flag.
        if (image == null) return;
        image.sprite = picture;
    }
}
