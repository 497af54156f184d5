using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Checkpoint.Desktop.Replays;

/// <summary>
/// The first block of a recording: which game and content made it, and everything a replay needs to start the
/// same run: the seed, the options that change play, the service settings that time the ads, the save as the run
/// found it and how the run measured its texts. Stored as JSON, so that a person can read it with any tool.
/// </summary>
internal sealed record RecordingHeader
{
    /// <summary>"checkpoint": what wrote the file.</summary>
    public string Game { get; init; } = GameName;

    /// <summary>The version of the game that recorded (the build's version with its commit).</summary>
    public required string Version { get; init; }

    /// <summary>"sha256:..." over every file of the content folder (<see cref="ContentDigest"/>).</summary>
    public required string Content { get; init; }

    /// <summary>"window" or "headless": where the run was played.</summary>
    public required string Host { get; init; }

    /// <summary>When the recording began (UTC), for whoever reads it; a replay ignores it.</summary>
    public DateTime Recorded { get; init; }

    public int Seed { get; init; }

    /// <summary>The frame time of a frame that says none: the headless host's step.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    public bool Autoplay { get; init; }

    /// <summary>The AutoPlayer left the papers alone (--leave-papers).</summary>
    public bool LeavePapers { get; init; }

    public int? Levels { get; init; }

    public double? Seconds { get; init; }

    public string? Scene { get; init; }

    public bool FixedFrame { get; init; }

    public int? FaultFrame { get; init; }

    /// <summary>The window's frame-time overlay at the start (F3 changes it; those changes are records).</summary>
    public bool FrameTimeShown { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The text of the --script file the run played, if any.</summary>
    public string? Script { get; init; }

    /// <summary>The service settings in effect that change play (the ads' timing, fill and seed); never a key.</summary>
    public SortedDictionary<string, string> Services { get; init; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The service keys the run had, by name only: a key is a secret and never leaves the machine, but whether one
    /// was set changes play (without the ad network's key no ad is ever shown), so a replay sets a stand-in for each.
    /// </summary>
    public List<string> Keys { get; init; } = [];

    /// <summary>The save the run started from, after --level.</summary>
    public SortedDictionary<string, int> Ints { get; init; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, float> Floats { get; init; } = new(StringComparer.Ordinal);

    /// <summary>"font": the window's font measured the texts and every width is a record; "estimate": the headless estimate.</summary>
    public string TextMeasure { get; init; } = EstimateMeasure;

    public const string GameName = "checkpoint";
    public const string FontMeasure = "font";
    public const string EstimateMeasure = "estimate";

    // read with code written ahead by the compiler, not by reflection at run time
    private static JsonTypeInfo<RecordingHeader> Json => RecordingHeaderJson.Default.RecordingHeader;

    public byte[] ToJson()
    {
        // written field by field: the serializer's first use cost every run's start about 12 ms, mostly in compiling
        // its generic code for this type. The bytes are the serializer's own (the recording tests compare them)
        var data = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(data))
        {
            w.WriteStartObject();
            w.WriteString("game", Game);
            w.WriteString("version", Version);
            w.WriteString("content", Content);
            w.WriteString("host", Host);
            w.WriteString("recorded", Recorded);
            w.WriteNumber("seed", Seed);
            WriteFloat(w, "frameTime", FrameTime);
            w.WriteBoolean("autoplay", Autoplay);
            w.WriteBoolean("leavePapers", LeavePapers);
            if (Levels is { } levels) w.WriteNumber("levels", levels);
            if (Seconds is { } seconds) WriteDouble(w, "seconds", seconds);
            if (Scene != null) w.WriteString("scene", Scene);
            w.WriteBoolean("fixedFrame", FixedFrame);
            if (FaultFrame is { } fault) w.WriteNumber("faultFrame", fault);
            w.WriteBoolean("frameTimeShown", FrameTimeShown);
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            if (Script != null) w.WriteString("script", Script);
            w.WriteStartObject("services");
            foreach (var (name, value) in Services) w.WriteString(name, value);
            w.WriteEndObject();
            w.WriteStartArray("keys");
            foreach (var key in Keys) w.WriteStringValue(key);
            w.WriteEndArray();
            w.WriteStartObject("ints");
            foreach (var (name, value) in Ints) w.WriteNumber(name, value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (name, value) in Floats) WriteFloat(w, name, value);
            w.WriteEndObject();
            w.WriteString("textMeasure", TextMeasure);
            w.WriteEndObject();
        }
        return data.WrittenSpan.ToArray();
    }

    // numbers that are not finite go as the serializer's named literals ("NaN", "Infinity")
    private static void WriteFloat(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteDouble(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The header of <paramref name="json"/>; a <see cref="FormatException"/> saying what is wrong.</summary>
    public static RecordingHeader FromJson(ReadOnlySpan<byte> json)
    {
        RecordingHeader? header;
        try
        {
            header = JsonSerializer.Deserialize(json, Json);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"its header does not read ({ex.Message.Split('\n')[0].TrimEnd('.')})");
        }
        if (header == null || header.Game != GameName) throw new FormatException("its header is not one of this game's");
        if (header.Width is < Cli.WindowSize.Min or > Cli.WindowSize.Max || header.Height is < Cli.WindowSize.Min or > Cli.WindowSize.Max)
        {
            throw new FormatException($"its window size {header.Width}x{header.Height} is out of range");
        }
        if (!float.IsFinite(header.FrameTime) || header.FrameTime <= 0) throw new FormatException("its frame time is not a positive number");
        return header;
    }
}

/// <summary>How a recording's header reads (and, in the tests, how the serializer would write it): camel-case names, no nulls, one line.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = false,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(RecordingHeader))]
internal sealed partial class RecordingHeaderJson : JsonSerializerContext
{
}
