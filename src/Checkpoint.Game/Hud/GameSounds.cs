using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>Every moment of the game that makes a sound; <see cref="GameSounds"/> says which file and how loud.</summary>
public enum Sfx
{
    /// <summary>A door swings open.</summary>
    DoorOpen,
    /// <summary>A door shuts.</summary>
    DoorClose,
    /// <summary>A lid or cover opens.</summary>
    LidOpen,
    /// <summary>A lid or cover shuts.</summary>
    LidClose,
    /// <summary>A sliding door opens.</summary>
    SlideOpen,
    /// <summary>A sliding door shuts.</summary>
    SlideClose,
    /// <summary>The knife cuts a seat.</summary>
    KnifeCut,
    /// <summary>A screw turns.</summary>
    ScrewTurn,
    /// <summary>A screw comes out.</summary>
    ScrewOut,
    /// <summary>A cap comes off.</summary>
    CapOff,
    /// <summary>A cap goes back on.</summary>
    CapOn,
    /// <summary>A hidden item comes into sight.</summary>
    ItemRevealed,
    /// <summary>An item is taken out.</summary>
    ItemFound,
    /// <summary>A dragged copy flies back.</summary>
    SnapBack,
    /// <summary>A coin lands on the money plate.</summary>
    Coin,
    /// <summary>The result screen comes up.</summary>
    ResultWin,
    /// <summary>A HUD button is pressed.</summary>
    Click,
    /// <summary>The stamp hits the papers.</summary>
    Stamp,
    /// <summary>An advertisement opens.</summary>
    AdOpen,
    /// <summary>An advertisement closes.</summary>
    AdClose,
    /// <summary>A car drives up.</summary>
    CarArrive,
    /// <summary>A car brakes.</summary>
    CarBrake,
    /// <summary>The barrier moves.</summary>
    Gate,
    /// <summary>A seized item lands in the evidence tray.</summary>
    TrayDrop,
    /// <summary>The stamp's imprint shows.</summary>
    Imprint,
    /// <summary>A wrong verdict on the papers.</summary>
    WrongCall,
    /// <summary>A week's last level is paid.</summary>
    WeekComplete,
}

/// <summary>
/// The sound front, beside the haptics front: the one table from game moments to sound files (content/sounds,
/// written by tools/gen_sounds.py) and their volumes, and the one way the game plays them, through the run's
/// <see cref="IAudio"/>. The settings menu's sound toggle mutes that output.
/// </summary>
public static class GameSounds
{
    // indexed by Sfx; the volumes balance the generated files against each other
    private static readonly (string File, float Volume)[] Table =
    [
        ("door_open", 0.8f),
        ("door_close", 0.9f),
        ("lid_open", 0.8f),
        ("lid_close", 0.8f),
        ("slide_open", 0.8f),
        ("slide_close", 0.8f),
        ("knife_cut", 0.8f),
        ("screw_turn", 0.6f),
        ("screw_out", 0.8f),
        ("cap_off", 0.8f),
        ("cap_on", 0.8f),
        ("item_reveal", 0.7f),
        ("item_found", 1f),
        ("snap_back", 0.7f),
        ("coin", 0.6f),
        ("result_win", 0.9f),
        ("click", 0.7f),
        ("stamp", 1f),
        ("ad_open", 0.6f),
        ("ad_close", 0.6f),
        ("car_arrive", 0.7f),
        ("car_brake", 0.7f),
        ("gate", 0.8f),
        ("tray_drop", 0.7f),
        ("imprint", 1f),
        ("wrong_call", 0.8f),
        ("week_complete", 0.9f),
    ];

    // the ambience of the week scenes in build order: summer, autumn dusk, winter, then round again
    private static readonly string[] Ambience = ["ambient_summer", "ambient_autumn", "ambient_winter"];

    private const float AmbienceVolume = 0.6f;

    /// <summary>Coins of one payout climb a semitone every this many coins.</summary>
    public const int CoinsPerStep = 4;

    /// <summary>The highest coin pitch: an octave up.</summary>
    public const float MaxCoinPitch = 2f;

    /// <summary>The file of a moment (the name <see cref="IAudio"/> plays it by).</summary>
    public static string FileOf(Sfx sfx) => Table[(int)sfx].File;

    /// <summary>Every file the table names, ambience included (a content test checks each exists).</summary>
    public static IEnumerable<string> AllFiles => Table.Select(t => t.File).Concat(Ambience);

    /// <summary>Plays the sound of <paramref name="sfx"/> for a live component; a component outside the game plays nothing.</summary>
    public static void Play(Component from, Sfx sfx, float pitch = 1f)
    {
        if (!from.IsLive) return;
        var (file, volume) = Table[(int)sfx];
        from.Engine.Services.Get<IAudio>()?.Play(file, volume, pitch);
    }

    /// <summary>
    /// The sounds of a part that swings on its hinge: the car's doors; the fridge, microwave and gas doors, smaller
    /// and so higher; every other part (hood, trunk, its plate, arm rest, peaks) a lid.
    /// </summary>
    public static (Sfx Open, Sfx Close, float Pitch) Swing(string tag, bool carDoor) =>
        carDoor ? (Sfx.DoorOpen, Sfx.DoorClose, 1f)
        : tag is CarTags.FridgeDoor or CarTags.MicrowaveDoor or CarTags.GasDoor ? (Sfx.DoorOpen, Sfx.DoorClose, 1.3f)
        : (Sfx.LidOpen, Sfx.LidClose, 1f);

    /// <summary>Pitch of the coin landing <paramref name="landed"/> coins into a payout (0 first): a semitone higher every few coins, up to an octave.</summary>
    public static float CoinPitch(int landed) =>
        MathF.Min(MaxCoinPitch, MathF.Pow(2f, Math.Max(0, landed) / CoinsPerStep / 12f));

    /// <summary>Starts the quiet loop of the week scene of build index <paramref name="sceneIndex"/>.</summary>
    public static AudioLoop StartAmbience(Component from, int sceneIndex)
    {
        if (!from.IsLive || from.Engine.Services.Get<IAudio>() is not { } audio) return default;
        return audio.Loop(Ambience[((sceneIndex % Ambience.Length) + Ambience.Length) % Ambience.Length], AmbienceVolume);
    }

    /// <summary>Stops the ambience loop started with <see cref="StartAmbience"/>.</summary>
    public static void StopAmbience(Component from, AudioLoop loop)
    {
        if (from.Object?.Engine is { } engine) engine.Services.Get<IAudio>()?.Stop(loop);
    }

    /// <summary>The sound toggle: muting the run's output silences every sound and the ambience.</summary>
    public static void SetSoundOn(Component from, bool on)
    {
        if (from.Object?.Engine?.Services.Get<IAudio>() is { } audio) audio.Muted = !on;
    }
}
