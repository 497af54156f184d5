using System.Buffers.Binary;

namespace Checkpoint.Platform;

/// <summary>What the mixer needs to know of one sound file: its length and its loudest sample.</summary>
/// <param name="Name">The file name without ".wav", the name the game plays it by.</param>
/// <param name="Path">The file, or empty for a sound that exists only as figures (tests).</param>
/// <param name="Seconds">Length at pitch 1.</param>
/// <param name="Peak">Loudest sample, 0 to 1 of full scale.</param>
public sealed record SoundInfo(string Name, string Path, float Seconds, float Peak);

/// <summary>
/// The sounds a run can play, read once from content/sounds (16-bit PCM WAV files). A file that is not one, or
/// whose rate, channels or length lie outside what a game sound needs, is left out with one line naming it and
/// what is wrong; the rest still play. The device's library converts every sound to its own rate when it loads it,
/// so a header's figures decide the memory a sound takes: a rate of 1 Hz would make a few kilobytes gigabytes.
/// </summary>
public sealed class SoundBank
{
    /// <summary>The folder of the content that holds the sound files.</summary>
    public const string FolderName = "sounds";

    /// <summary>The sample rates a sound may have (the game's are 22050 Hz).</summary>
    public const int MinRate = 8000, MaxRate = 96000;

    /// <summary>Mono or stereo.</summary>
    public const int MaxChannels = 2;

    /// <summary>The longest sound; the game's longest, an ambience loop, lasts a few seconds.</summary>
    public const float MaxSeconds = 180f;

    /// <summary>All the sounds of a bank together; sounds past it are left out, so that memory stays bounded whatever the folder holds.</summary>
    public const float MaxTotalSeconds = 900f;

    /// <summary>The largest sound file read: the longest sound at the highest rate, in stereo, and room for its header.</summary>
    public const long MaxFileBytes = (long)(MaxSeconds * MaxRate) * MaxChannels * 2 + (1 << 16);

    private readonly Dictionary<string, SoundInfo> sounds = new(StringComparer.Ordinal);
    private readonly SoundInfo? anyName;

    /// <summary>A bank of the given sounds (a later one of the same name wins).</summary>
    public SoundBank(IEnumerable<SoundInfo> sounds)
    {
        foreach (var s in sounds) this.sounds[s.Name] = s;
    }

    private SoundBank(SoundInfo anyName) => this.anyName = anyName;

    /// <summary>A bank that has every name, each <paramref name="seconds"/> long with the given peak (tests without sound files).</summary>
    public static SoundBank AnyName(float seconds = 0.3f, float peak = 0.2f) => new(new SoundInfo("", "", seconds, peak));

    /// <summary>How many sounds the bank has (none for one that has every name).</summary>
    public int Count => sounds.Count;

    /// <summary>The sounds, by name.</summary>
    public IEnumerable<SoundInfo> All => sounds.Values.OrderBy(s => s.Name, StringComparer.Ordinal);

    /// <summary>The sound of a name, or null when the bank has none.</summary>
    public SoundInfo? Find(string name) =>
        sounds.TryGetValue(name, out var s) ? s : anyName == null ? null : anyName with { Name = name };

    /// <summary>Every .wav of CONTENT/sounds; a missing folder is an empty bank (the game plays silently).</summary>
    public static SoundBank FromContent(string contentDir, Action<string> warn)
    {
        var dir = System.IO.Path.Combine(contentDir, FolderName);
        var found = new List<SoundInfo>();
        if (!Directory.Exists(dir))
        {
            warn($"audio: no sounds folder {dir}; the game plays silently");
            return new SoundBank(found);
        }
        float total = 0f;
        foreach (var file in Directory.GetFiles(dir, "*.wav").Order(StringComparer.Ordinal))
        {
            try
            {
                var sound = Read(file);
                if (total + sound.Seconds > MaxTotalSeconds)
                {
                    warn($"audio: {file}: the sounds before it already last {total:0} s, the most a run loads is {MaxTotalSeconds:0} s; left out");
                    continue;
                }
                total += sound.Seconds;
                found.Add(sound);
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                warn($"audio: {file}: {ex.Message.TrimEnd('.')}; left out");
            }
        }
        return new SoundBank(found);
    }

    /// <summary>Length and peak of a 16-bit PCM WAV file; FormatException names what is wrong with it.</summary>
    public static SoundInfo Read(string file)
    {
        // reading a FIFO would wait for a writer for ever, a device never end
        if (FileKind.NotRegular(file, followLink: true) is { } kind) throw new FormatException($"it is {kind}, not a sound file");
        var bytes = BoundedFile.ReadAllBytes(file, MaxFileBytes);
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException("not a WAV file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size > span.Length - body) throw new FormatException("a chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new FormatException("format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format != 1 || bits != 16 || channels < 1 || rate <= 0)
                    throw new FormatException("not 16-bit PCM (format, channels and rate come before the samples)");
                if (rate < MinRate || rate > MaxRate) throw new FormatException($"its rate is {rate} Hz; a sound of the game has {MinRate} to {MaxRate} Hz");
                if (channels > MaxChannels) throw new FormatException($"it has {channels} channels; a sound of the game is mono or stereo");
                var data = span.Slice(body, (int)size);
                int samples = data.Length / 2;
                if (samples == 0) throw new FormatException("no samples");
                float seconds = samples / (float)channels / rate;
                if (seconds > MaxSeconds) throw new FormatException($"it lasts {seconds:0} s; a sound of the game lasts at most {MaxSeconds:0} s");
                int peak = 0;
                for (int i = 0; i < samples; i++)
                    peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2))));
                var name = System.IO.Path.GetFileNameWithoutExtension(file);
                return new SoundInfo(name, file, seconds, Math.Min(1f, peak / 32767f));
            }
            pos = body + (int)size + (int)(size & 1);
        }
        throw new FormatException("no sample data");
    }
}
