/*
 * Checks how service settings are gathered from JSON files and environment variables, and what
 * becomes of values that don't fit. Load reads the files in the order given and then asks a lookup
 * function for each variable, so the later source wins. Tests pass their own lookup, which keeps
 * the machine's environment out of the result. A refused value costs one log line and is then
 * treated as not set.
 */
namespace Checkpoint.Platform.Tests.Services;

public class ServiceSettingsTests
{
    [Fact]
    public void Later_files_and_then_the_environment_override_earlier_values()
    {
        using var dir = new TempDir();
        var shipped = dir.File("shipped.json", """{ "maxSdkKey": "shipped-key", "adFillRate": 1, "adLoadDelay": 1 }""");
        var player = dir.File("player.json", """{ "adFillRate": 0.25 }""");
        var env = new Dictionary<string, string> { ["CHECKPOINT_AD_LOAD_DELAY"] = "2.5" };
        var log = new MemoryLog();

        // Each source decides one value: the key comes from the first file, the fill rate 0.25
        // from the second, the delay 2.5 from the environment. The file that is missing must not
        // add a log line.
        var s = ServiceSettings.Load([shipped, player, dir.File("missing.json")], env.GetValueOrDefault, log);

        Assert.Equal("shipped-key", s.GetString(ServiceSettings.MaxSdkKey));
        Assert.Equal(0.25f, s.GetFloat(ServiceSettings.AdFillRate, 1f));
        Assert.Equal(2.5f, s.GetFloat(ServiceSettings.AdLoadDelay, 1f));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Covers values out of range, of the wrong type, under an unknown name, and text that isn't a
    /// JSON object at all. The second value is only a part of the expected line, which also begins
    /// with the file's path.
    /// </summary>
    [Theory]
    [InlineData("""{ "adFillRate": 1.5 }""", "'adFillRate' must be a number from 0 to 1")]
    [InlineData("""{ "adLoadDelay": -1 }""", "'adLoadDelay' must be a number of seconds from 0 to 300")]
    [InlineData("""{ "interstitialSeconds": 1e30 }""", "'interstitialSeconds' must be a number of seconds from 0 to 300")]
    [InlineData("""{ "rewardedSeconds": "Infinity" }""", "'rewardedSeconds' must be a number of seconds from 0 to 300")]
    [InlineData("""{ "adLoadDelay": true }""", "'adLoadDelay' must be a string or a number")]
    [InlineData("""{ "adSeed": "x" }""", "'adSeed' must be a whole number")]
    [InlineData("""{ "maxSdkKy": "k" }""", "unknown setting 'maxSdkKy'")]
    [InlineData("""{ "maxSdkKey": """, "cannot be read as service settings")]
    [InlineData("""[1, 2]""", "must be a JSON object")]
    public void A_value_that_does_not_fit_is_one_log_line_naming_the_file_and_the_rest_applies(string json, string problem)
    {
        using var dir = new TempDir();
        var file = dir.File("services.json", json);
        var log = new MemoryLog();
        var s = ServiceSettings.Load([file], _ => null, log);

        var line = Assert.Single(log.Lines);
        Assert.StartsWith(file + ": ", line);
        Assert.Contains(problem, line);
        Assert.DoesNotContain('\n', line);
        // the refused value is left out: each ad setting reads as the caller's fallback
        Assert.All([ServiceSettings.AdFillRate, ServiceSettings.AdLoadDelay, ServiceSettings.InterstitialSeconds, ServiceSettings.RewardedSeconds],
            k => Assert.Equal(-1f, s.GetFloat(k, -1f)));
        // The fallback of -1 comes back only if nothing was stored for the seed.
        Assert.Equal(-1, s.GetInt(ServiceSettings.AdSeed, -1));
    }

    /// <summary>
    /// The line names the variable as well as the setting, since there is no file to point to. A
    /// lookup that returns null means the variable isn't set.
    /// </summary>
    [Fact]
    public void A_bad_environment_value_is_logged_by_its_variable_and_ignored()
    {
        var log = new MemoryLog();
        var s = ServiceSettings.Load([], name => name == "CHECKPOINT_AD_FILL_RATE" ? "lots" : null, log);
        Assert.Equal("environment CHECKPOINT_AD_FILL_RATE: setting 'adFillRate' must be a number from 0 to 1; the setting is ignored", Assert.Single(log.Lines));
        Assert.False(s.IsSet(ServiceSettings.AdFillRate));
    }

    /// <summary>
    /// The text lists names without values, so it can be logged without giving a key away. devKey
    /// comes first though it was set last, so the order isn't that of the calls. A variable's name
    /// is the setting's in capitals, split before each capital letter and prefixed: maxSdkKey
    /// becomes CHECKPOINT_MAX_SDK_KEY.
    /// </summary>
    [Fact]
    public void The_description_names_the_settings_but_never_a_key()
    {
        var s = new ServiceSettings().Set(ServiceSettings.MaxSdkKey, "secret-key-value").Set(ServiceSettings.DevKey, "other-secret");
        Assert.Equal("service settings: devKey, maxSdkKey", s.ToString());
        Assert.Equal("CHECKPOINT_MAX_SDK_KEY", ServiceSettings.EnvironmentName(ServiceSettings.MaxSdkKey));
    }
}
