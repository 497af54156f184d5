using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Audio;

/// <summary>
/// The window's sound output through raylib's audio module: each file of content/sounds loaded once, with
/// <see cref="MixedAudio.VoicesPerSound"/> voices sharing its samples, and the week's ambience streamed as a loop.
/// Until <see cref="Open"/> (and when no device opens) it mixes as usual and plays nothing, so the game never
/// waits for or fails on the device. <see cref="Dispose"/> hands the device back; a run ended by any signal
/// the host handles goes through it.
/// </summary>
internal sealed unsafe partial class RaylibAudio : MixedAudio, IDisposable
{
    private readonly ILog log;
    private readonly Dictionary<int, Music> loops = new();
    // every loop the game runs, also those asked for before the device was there
    private readonly Dictionary<int, (int Sound, float Volume)> wanted = new();
    private Task<(bool Ready, Sound[] Voices, List<string> Problems)>? late;
    private Sound[] voices = [];
    private bool open;

    private RaylibAudio(SoundBank bank, ILog log) : base(bank)
    {
        this.log = log;
    }

    /// <summary>The output for a window run; the sound files are read here, the device is opened by <see cref="Open"/>.</summary>
    public static RaylibAudio Create(string contentDir, ILog log) =>
        new(SoundBank.FromContent(contentDir, log.Warning), log);

    /// <summary>True once the device is open and the sounds loaded.</summary>
    public bool IsOpen => open;

    /// <summary>How long the first frame waits for the device; a sound server that accepts but never answers would else hold it.</summary>
    public static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Opens the audio device and loads every sound; without a device, one line in the log and silence. A device
    /// that does not answer within <see cref="OpenTimeout"/> (a busy machine, a stuck server) is one line too; the
    /// game starts without it and takes it up at the start of a frame if it answers later.
    /// </summary>
    public void Open()
    {
        if (open) return;
        // raylib's own lines on a failing device would say the same thing several times over
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            // the device is opened on a thread of its own, and taken up on the game's thread
            var opening = Task.Run(OpenDevice);
            bool answered;
            try
            {
                answered = opening.Wait(OpenTimeout);
            }
            catch (AggregateException)
            {
                answered = true;
            }
            if (answered)
            {
                TakeUp(opening);
                return;
            }
            log.Warning($"audio: the audio device did not answer within {OpenTimeout.TotalSeconds:0} s; the game starts without sound");
            late = opening;
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private void TakeUp(Task<(bool Ready, Sound[] Voices, List<string> Problems)> opening)
    {
        if (!opening.IsCompletedSuccessfully)
        {
            var error = opening.Exception?.InnerException;
            log.Warning($"audio: raylib's audio module failed ({error?.GetType().Name}: {error?.Message}); the game plays on without sound");
            return;
        }
        var (ready, loadedVoices, problems) = opening.Result;
        foreach (var problem in problems) log.Warning(problem);
        if (!ready)
        {
            log.Warning("audio: no audio device could be opened; the game plays on without sound");
            return;
        }
        voices = loadedVoices;
        open = true;
        RL.SetMasterVolume(Muted ? 0f : Level);
        foreach (var (id, loop) in wanted) StartMusic(id, loop.Sound, loop.Volume);
        log.Info($"audio: device open, {Sounds.Count - problems.Count} sounds");
    }

    private (bool Ready, Sound[] Voices, List<string> Problems) OpenDevice()
    {
        var problems = new List<string>();
        QuietAlsa();
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return (false, [], problems);
        var loaded = new Sound[Sounds.Count * VoicesPerSound];
        for (int s = 0; s < Sounds.Count; s++)
        {
            var sound = RL.LoadSound(Sounds[s].Path);
            if (!RL.IsSoundValid(sound))
            {
                problems.Add($"audio: {Sounds[s].Path} could not be loaded; it stays silent");
                continue;
            }
            loaded[s * VoicesPerSound] = sound;
            for (int v = 1; v < VoicesPerSound; v++) loaded[s * VoicesPerSound + v] = RL.LoadSoundAlias(sound);
        }
        return (true, loaded, problems);
    }

    /// <summary>
    /// ALSA writes every failed probe of a machine without a sound card to standard error, a dozen lines; the one
    /// line in the log says it all. Where there is no ALSA library there is nothing to quieten.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetAlsaErrorHandler(&IgnoreAlsaError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    public override void BeginFrame(Clock clock)
    {
        base.BeginFrame(clock);
        if (late is { IsCompleted: true } answered)
        {
            late = null;
            TakeUp(answered);
        }
        if (!open || Paused) return;
        foreach (var music in loops.Values) RL.UpdateMusicStream(music);
    }

    protected override void StartVoice(int sound, int voice, float volume, float pitch)
    {
        if (!open) return;
        var v = voices[sound * VoicesPerSound + voice];
        if (v.FrameCount == 0) return;
        RL.SetSoundVolume(v, volume);
        RL.SetSoundPitch(v, pitch);
        RL.PlaySound(v);
    }

    protected override void StartLoop(AudioLoop loop, int sound, float volume)
    {
        wanted[loop.Id] = (sound, volume);
        if (open) StartMusic(loop.Id, sound, volume);
    }

    private void StartMusic(int id, int sound, float volume)
    {
        var music = RL.LoadMusicStream(Sounds[sound].Path);
        if (!RL.IsMusicValid(music)) return;
        music.Looping = true;
        RL.SetMusicVolume(music, volume);
        RL.PlayMusicStream(music);
        if (Paused) RL.PauseMusicStream(music);
        loops[id] = music;
    }

    protected override void StopLoop(AudioLoop loop, int sound)
    {
        wanted.Remove(loop.Id);
        if (!loops.Remove(loop.Id, out var music)) return;
        RL.StopMusicStream(music);
        RL.UnloadMusicStream(music);
    }

    protected override void StopEverything()
    {
        wanted.Clear();
        if (!open) return;
        foreach (var v in voices)
            if (v.FrameCount > 0) RL.StopSound(v);
        foreach (var music in loops.Values)
        {
            RL.StopMusicStream(music);
            RL.UnloadMusicStream(music);
        }
        loops.Clear();
    }

    protected override void OnMutedChanged(bool muted)
    {
        if (open) RL.SetMasterVolume(muted ? 0f : Level);
    }

    protected override void OnLevelChanged(float level)
    {
        if (open && !Muted) RL.SetMasterVolume(level);
    }

    protected override void OnPausedChanged(bool paused)
    {
        if (!open) return;
        foreach (var v in voices)
        {
            if (v.FrameCount == 0) continue;
            if (paused && RL.IsSoundPlaying(v)) RL.PauseSound(v);
            else if (!paused) RL.ResumeSound(v);
        }
        foreach (var music in loops.Values)
        {
            if (paused) RL.PauseMusicStream(music);
            else RL.ResumeMusicStream(music);
        }
    }

    protected override void OnUnknownSound(string sound) => log.Warning($"audio: no sound '{sound}' in content/sounds");

    public void Dispose()
    {
        // a device that answered after all is closed like one that answered at once; one still silent is left alone
        if (late is { IsCompleted: true } answered) TakeUp(answered);
        late = null;
        if (!open) return;
        // the mixer forgets its loops too, so a scene torn down after the window has nothing left to stop
        StopAll();
        // the voices that share a sound's samples go before the sound that owns them
        for (int s = 0; s < voices.Length; s += VoicesPerSound)
        {
            if (voices[s].FrameCount == 0) continue;
            for (int v = 1; v < VoicesPerSound; v++) RL.UnloadSoundAlias(voices[s + v]);
            RL.UnloadSound(voices[s]);
        }
        voices = [];
        RL.CloseAudioDevice();
        open = false;
    }
}
