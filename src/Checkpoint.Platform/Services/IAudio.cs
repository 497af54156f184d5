namespace Checkpoint.Platform;

/// <summary>
/// The game's sound output. A sound is named by its file in content/sounds without the extension ("door_open").
/// The desktop plays them through its audio device; headless runs and tests use <see cref="NoAudio"/> or a recording one.
/// </summary>
public interface IAudio
{
    /// <summary>Plays <paramref name="sound"/> once at a volume (0 to 1) and pitch (1 is as recorded).</summary>
    void Play(string sound, float volume = 1f, float pitch = 1f);

    /// <summary>Starts <paramref name="sound"/> looping; the handle stops it.</summary>
    AudioLoop Loop(string sound, float volume = 1f);

    /// <summary>Stops a loop; a handle already stopped, or none, does nothing.</summary>
    void Stop(AudioLoop loop);

    /// <summary>Stops every voice and loop.</summary>
    void StopAll();

    /// <summary>While true nothing is heard; the game keeps asking for sounds and loops keep running silently.</summary>
    bool Muted { get; set; }

    /// <summary>While true (a minimised window) voices and loops hold where they are and go on when it turns false.</summary>
    bool Paused { get; set; }

    /// <summary>The whole output's level, from 0 to 1 (1, as recorded, unless turned down: under an advertisement, say).</summary>
    float Level { get; set; }

    /// <summary>
    /// The engine calls this at the start of every frame with its clock: the output learns the frame (a sound asked
    /// for twice in one frame starts once) and does its per-frame work (feeding loops). Outputs without either ignore it.
    /// </summary>
    void BeginFrame(Clock clock) { }
}

/// <summary>A running loop of <see cref="IAudio"/>; the default value is no loop.</summary>
public readonly record struct AudioLoop(int Id)
{
    /// <summary>True for the default handle, which names no loop.</summary>
    public bool IsNone => Id == 0;
}

/// <summary>No output: every call does nothing (the default where no audio device is registered).</summary>
public sealed class NoAudio : IAudio
{
    /// <inheritdoc/>
    public void Play(string sound, float volume = 1f, float pitch = 1f) { }

    /// <inheritdoc/>
    public AudioLoop Loop(string sound, float volume = 1f) => default;

    /// <inheritdoc/>
    public void Stop(AudioLoop loop) { }

    /// <inheritdoc/>
    public void StopAll() { }

    /// <inheritdoc/>
    public bool Muted { get; set; }

    /// <inheritdoc/>
    public bool Paused { get; set; }

    /// <inheritdoc/>
    public float Level { get; set; } = 1f;
}
