using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Checkpoint.Platform;

/// <summary>
/// Settings of the outside services: SDK keys and the house-ad network's timing. Read from services files
/// (later files override earlier ones) and then from the environment (CHECKPOINT_ followed by the name in
/// upper case with words split by "_", e.g. CHECKPOINT_MAX_SDK_KEY). Keys are secrets: nothing here logs a
/// value, and <see cref="ToString"/> names only which settings are set.
/// </summary>
public sealed class ServiceSettings
{
    /// <summary>The ad network's key (a secret).</summary>
    public const string MaxSdkKey = "maxSdkKey";
    /// <summary>The attribution service's developer key (a secret).</summary>
    public const string DevKey = "devKey";
    /// <summary>The publisher key that <c>MyTenjin</c> starts its service with (a secret).</summary>
    public const string PublisherKey = "publisherKey";
    /// <summary>Seconds a house ad takes to load.</summary>
    public const string AdLoadDelay = "adLoadDelay";
    /// <summary>Share of house ad loads that succeed, 0 to 1.</summary>
    public const string AdFillRate = "adFillRate";
    /// <summary>Countdown of a house interstitial, seconds.</summary>
    public const string InterstitialSeconds = "interstitialSeconds";
    /// <summary>Countdown of a house rewarded ad, seconds.</summary>
    public const string RewardedSeconds = "rewardedSeconds";
    /// <summary>Seed of the house ads' own random draws.</summary>
    public const string AdSeed = "adSeed";

    private enum Kind
    {
        Secret,
        Seconds,
        Rate,
        Integer,
    }

    private static readonly Dictionary<string, Kind> Known = new()
    {
        [MaxSdkKey] = Kind.Secret,
        [DevKey] = Kind.Secret,
        [PublisherKey] = Kind.Secret,
        [AdLoadDelay] = Kind.Seconds,
        [AdFillRate] = Kind.Rate,
        [InterstitialSeconds] = Kind.Seconds,
        [RewardedSeconds] = Kind.Seconds,
        [AdSeed] = Kind.Integer,
    };

    /// <summary>The longest time a seconds setting may ask for: a house ad that loads or counts down longer stalls the game.</summary>
    public const float MaxSeconds = 300f;

    /// <summary>The largest services file read: a handful of settings, whatever comments go with them.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, string> values = new();

    /// <summary>Names of every setting this class knows.</summary>
    public static IReadOnlyCollection<string> Names => Known.Keys;

    /// <summary>The environment variable that overrides <paramref name="name"/>.</summary>
    public static string EnvironmentName(string name)
    {
        var sb = new StringBuilder("CHECKPOINT_");
        foreach (char c in name)
        {
            if (char.IsUpper(c)) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads the files that exist, in order, then the environment. A file or value that does not fit is logged
    /// in one line naming the file (or variable) and the setting, and left out; the rest still applies.
    /// </summary>
    public static ServiceSettings Load(IEnumerable<string> files, Func<string, string?> environment, ILog log)
    {
        var settings = new ServiceSettings();
        foreach (var file in files)
        {
            if (File.Exists(file)) settings.ReadFile(file, log);
        }
        foreach (var name in Known.Keys)
        {
            var env = EnvironmentName(name);
            var value = environment(env);
            if (value == null) continue;
            if (settings.TrySet(name, value, out var problem)) continue;
            log.Warning($"environment {env}: {problem}; the setting is ignored");
        }
        return settings;
    }

    private void ReadFile(string file, ILog log)
    {
        JsonDocument doc;
        if (FileKind.NotRegular(file, followLink: true) is { } kind)
        {
            // a FIFO would wait for a writer for ever, a device never end
            log.Error($"{file}: is {kind}, not a file of service settings; it is ignored");
            return;
        }
        try
        {
            var text = BoundedFile.ReadAllText(file, MaxFileBytes, BoundedFile.OwnFileTimeLimit);
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or TimeoutException)
        {
            log.Error($"{file}: cannot be read as service settings ({OneLine(ex.Message)}); the file is ignored");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{file}: service settings must be a JSON object; the file is ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => null,
                };
                if (!Known.ContainsKey(p.Name))
                {
                    log.Error($"{file}: unknown setting '{p.Name}' (known: {string.Join(", ", Known.Keys)}); it is ignored");
                    continue;
                }
                if (text == null)
                {
                    log.Error($"{file}: setting '{p.Name}' must be a string or a number; it is ignored");
                    continue;
                }
                if (!TrySet(p.Name, text, out var problem)) log.Warning($"{file}: {problem}; it is ignored");
            }
        }
    }

    /// <summary>Sets a value after checking it fits the setting; false with the reason when it does not.</summary>
    public bool TrySet(string name, string value, out string problem)
    {
        problem = "";
        if (!Known.TryGetValue(name, out var kind))
        {
            problem = $"unknown setting '{name}'";
            return false;
        }
        switch (kind)
        {
            case Kind.Seconds:
                if (!TryParse(value, out float s) || s < 0f || s > MaxSeconds)
                {
                    problem = $"setting '{name}' must be a number of seconds from 0 to {MaxSeconds:0}";
                    return false;
                }
                break;
            case Kind.Rate:
                if (!TryParse(value, out float r) || r < 0f || r > 1f)
                {
                    problem = $"setting '{name}' must be a number from 0 to 1";
                    return false;
                }
                break;
            case Kind.Integer:
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                {
                    problem = $"setting '{name}' must be a whole number";
                    return false;
                }
                break;
        }
        values[name] = value;
        return true;
    }

    /// <summary>Sets a value (tests and tools); throws when it does not fit.</summary>
    public ServiceSettings Set(string name, string value)
    {
        if (!TrySet(name, value, out var problem)) throw new ArgumentException(problem, nameof(value));
        return this;
    }

    /// <summary>True when the setting has a value from any source.</summary>
    public bool IsSet(string name) => values.ContainsKey(name);

    /// <summary>The value of a setting, or null when it is not set.</summary>
    public string? GetString(string name) => values.TryGetValue(name, out var v) ? v : null;

    /// <summary>The setting as a number, or <paramref name="defaultValue"/> when unset or not a number.</summary>
    public float GetFloat(string name, float defaultValue) =>
        values.TryGetValue(name, out var v) && TryParse(v, out float f) ? f : defaultValue;

    /// <summary>The setting as an integer, or <paramref name="defaultValue"/> when unset or not an integer.</summary>
    public int GetInt(string name, int defaultValue) =>
        values.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    /// <summary>Which settings are set, never their values.</summary>
    public override string ToString() => "service settings: " + (values.Count == 0 ? "none" : string.Join(", ", values.Keys.Order()));

    private static bool TryParse(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !float.IsNaN(value);

    private static string OneLine(string text) => text.Replace('\n', ' ').Replace("\r", "");
}
