namespace Checkpoint.Platform;

/// <summary>
/// The mixing rules every real audio output shares, so that what the tests record is what a player hears:
/// <list type="bullet">
/// <item>a sound asked for again in the frame it started in is not started a second time;</item>
/// <item>each sound has <see cref="VoicesPerSound"/> voices; a fifth coin while four still ring cuts the oldest;</item>
/// <item>the peaks of everything sounding at once (loops included) stay under <see cref="Headroom"/>: a new voice
/// gets what is left, and is not started at all when that is under <see cref="MinShare"/> of what it asked for.
/// A voice counts with its peak fading to nothing over its length, as the generated sounds die away.</item>
/// </list>
/// Time here is the engine's unscaled clock, held while <see cref="Paused"/>; nothing reads the wall clock.
/// After the first use of each name nothing allocates.
/// </summary>
public abstract class MixedAudio : IAudio
{
    /// <summary>Voices each sound can sound at once.</summary>
    public const int VoicesPerSound = 4;

    /// <summary>The sum of the peaks of all sounding voices never passes full scale, so the mix cannot clip.</summary>
    public const float Headroom = 1f;

    /// <summary>A voice squeezed below this share of its asked volume is left out rather than played as a whisper.</summary>
    public const float MinShare = 0.25f;

    /// <summary>Lowest pitch a voice is played at; lower asks are raised to it.</summary>
    public const float MinPitch = 0.25f;

    /// <summary>Highest pitch a voice is played at; higher asks are lowered to it.</summary>
    public const float MaxPitch = 4f;

    private readonly SoundBank bank;
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly List<SoundInfo> sounds = new();
    private readonly List<int> lastFrame = new();
    private readonly List<double> voiceEnd = new();
    private readonly List<float> voiceLength = new();
    private readonly List<float> voiceLoad = new();
    private readonly List<(int Id, int Sound, float Load)> loops = new();
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private int frame;
    private double mixTime;
    private int nextLoopId = 1;
    private bool muted;
    private bool paused;

    /// <summary>An output for the sounds of <paramref name="bank"/>.</summary>
    protected MixedAudio(SoundBank bank)
    {
        this.bank = bank;
        foreach (var s in bank.All) Add(s);
    }

    /// <summary>The frame the engine is in (0 before the first).</summary>
    protected int Frame => frame;

    /// <summary>The sounds by the index <see cref="StartVoice"/> and <see cref="StartLoop"/> are given.</summary>
    protected IReadOnlyList<SoundInfo> Sounds => sounds;

    /// <inheritdoc/>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            OnMutedChanged(value);
        }
    }

    /// <inheritdoc/>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            OnPausedChanged(value);
        }
    }

    /// <inheritdoc/>
    public virtual void BeginFrame(Clock clock)
    {
        frame = clock.FrameCount;
        if (!paused) mixTime += clock.UnscaledDeltaTime;
    }

    /// <inheritdoc/>
    public void Play(string sound, float volume = 1f, float pitch = 1f)
    {
        if (muted || paused) return;
        int s = Lookup(sound);
        if (s < 0 || lastFrame[s] == frame) return;
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;
        if (volume <= 0f) return;

        // a free voice of this sound, else the one nearest its end (it is cut)
        int first = s * VoicesPerSound, voice = first;
        for (int v = first + 1; v < first + VoicesPerSound; v++)
            if (voiceEnd[v] < voiceEnd[voice]) voice = v;

        float peak = Math.Max(sounds[s].Peak, 1e-4f);
        float room = Headroom - SoundingLoad(except: voice);
        float given = Math.Min(volume, room / peak);
        if (given < volume * MinShare) return;

        lastFrame[s] = frame;
        voiceLength[voice] = Math.Max(1e-3f, sounds[s].Seconds / pitch);
        voiceEnd[voice] = mixTime + voiceLength[voice];
        voiceLoad[voice] = given * peak;
        StartVoice(s, voice - first, given, pitch);
    }

    /// <inheritdoc/>
    public AudioLoop Loop(string sound, float volume = 1f)
    {
        int s = Lookup(sound);
        if (s < 0) return default;
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        var loop = new AudioLoop(nextLoopId++);
        loops.Add((loop.Id, s, volume * sounds[s].Peak));
        StartLoop(loop, s, volume);
        return loop;
    }

    /// <inheritdoc/>
    public void Stop(AudioLoop loop)
    {
        if (loop.IsNone) return;
        for (int i = 0; i < loops.Count; i++)
        {
            if (loops[i].Id != loop.Id) continue;
            int sound = loops[i].Sound;
            loops.RemoveAt(i);
            StopLoop(loop, sound);
            return;
        }
    }

    /// <inheritdoc/>
    public void StopAll()
    {
        for (int v = 0; v < voiceEnd.Count; v++)
        {
            voiceEnd[v] = 0;
            voiceLoad[v] = 0;
        }
        loops.Clear();
        StopEverything();
    }

    /// <summary>How many loops run now.</summary>
    public int LoopCount => loops.Count;

    /// <summary>Starts voice <paramref name="voice"/> (0 to <see cref="VoicesPerSound"/> - 1) of sound <paramref name="sound"/>, cutting what it played.</summary>
    protected abstract void StartVoice(int sound, int voice, float volume, float pitch);

    /// <summary>Starts sound <paramref name="sound"/> looping under the handle <paramref name="loop"/>.</summary>
    protected abstract void StartLoop(AudioLoop loop, int sound, float volume);

    /// <summary>Stops the loop <paramref name="loop"/> of sound <paramref name="sound"/>.</summary>
    protected abstract void StopLoop(AudioLoop loop, int sound);

    /// <summary>Silences every voice and loop of the output.</summary>
    protected abstract void StopEverything();

    /// <inheritdoc/>
    public float Level
    {
        get => level;
        set
        {
            float clamped = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (clamped == level) return;
            level = clamped;
            OnLevelChanged(clamped);
        }
    }

    private float level = 1f;

    /// <summary>Called when <see cref="Level"/> changes.</summary>
    protected virtual void OnLevelChanged(float level) { }

    /// <summary>Called when <see cref="Muted"/> changes.</summary>
    protected virtual void OnMutedChanged(bool muted) { }

    /// <summary>Called when <see cref="Paused"/> changes: voices and loops hold or go on.</summary>
    protected virtual void OnPausedChanged(bool paused) { }

    /// <summary>A name with no sound file: said once per name, then ignored (a typo must not stop the game).</summary>
    protected virtual void OnUnknownSound(string sound) { }

    private int Lookup(string sound)
    {
        if (index.TryGetValue(sound, out int s)) return s;
        if (bank.Find(sound) is { } found) return Add(found);
        if (unknown.Add(sound)) OnUnknownSound(sound);
        return -1;
    }

    private int Add(SoundInfo info)
    {
        int s = sounds.Count;
        index[info.Name] = s;
        sounds.Add(info);
        lastFrame.Add(-1);
        for (int v = 0; v < VoicesPerSound; v++)
        {
            voiceEnd.Add(0);
            voiceLength.Add(1);
            voiceLoad.Add(0);
        }
        return s;
    }

    private float SoundingLoad(int except)
    {
        float load = 0f;
        for (int v = 0; v < voiceEnd.Count; v++)
        {
            double left = voiceEnd[v] - mixTime;
            if (v != except && left > 0) load += voiceLoad[v] * (float)Math.Min(1.0, left / voiceLength[v]);
        }
        foreach (var loop in loops) load += loop.Load;
        return load;
    }
}
