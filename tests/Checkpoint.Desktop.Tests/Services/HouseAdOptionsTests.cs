/*
 * Pins how settings become ad options: JSON goes through ServiceSettings.Load, which logs what it
 * refuses, then through HouseAdOptions.From, and the result is compared with an options value
 * whose unset members keep their defaults.
 */
using Checkpoint.Desktop.Services;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Services;

public class HouseAdOptionsTests
{
    [Fact]
    public void Each_ad_setting_reaches_its_own_option_and_unset_or_refused_ones_keep_the_default()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var all = ServiceSettings.Load(
            [dir.File("all.json", """{ "adLoadDelay": 2.5, "adFillRate": 0.25, "interstitialSeconds": 3, "rewardedSeconds": 7, "adSeed": 9 }""")],
            _ => null, log);
        var refused = ServiceSettings.Load([dir.File("refused.json", """{ "adFillRate": 1.5, "rewardedSeconds": -1 }""")], _ => null, log);

        // Five different values, so two settings mixed up would break the equality.
        Assert.Equal(new HouseAdOptions { LoadDelay = 2.5f, FillRate = 0.25f, InterstitialSeconds = 3f, RewardedSeconds = 7f, Seed = 9 }, HouseAdOptions.From(all));
        Assert.Equal(new HouseAdOptions(), HouseAdOptions.From(refused));
        Assert.Equal(new HouseAdOptions(), HouseAdOptions.From(null));
        // One line for each refused value, the fill rate above 1 and the negative duration; the
        // valid file adds none.
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void The_shipped_service_settings_load_cleanly_and_fill_every_ad_after_one_second()
    {
        var log = new MemoryLog();
        var settings = ServiceSettings.Load([Path.Combine(TestFolders.Content, DesktopServices.SettingsFileName)], _ => null, log);

        Assert.Empty(log.Lines);
        // The shipped file and the defaults in code must agree, so changing one without the other
        // fails here.
        Assert.Equal(new HouseAdOptions(), HouseAdOptions.From(settings));
        Assert.All([ServiceSettings.MaxSdkKey, ServiceSettings.DevKey, ServiceSettings.PublisherKey], k => Assert.False(string.IsNullOrEmpty(settings.GetString(k))));
    }
}
