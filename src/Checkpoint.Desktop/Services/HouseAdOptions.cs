using Checkpoint.Platform;

namespace Checkpoint.Desktop.Services;

/// <summary>Timing and fill of the house-ad network.</summary>
public sealed record HouseAdOptions
{
    /// <summary>Seconds a load takes (unscaled time).</summary>
    public float LoadDelay { get; init; } = 1f;

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Seconds a rewarded ad must stay open for its reward.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>Seed of the fill draws (kept apart from the game's random source).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Options from service settings; unset ones keep their defaults.</summary>
    public static HouseAdOptions From(ServiceSettings? settings)
    {
        var d = new HouseAdOptions();
        if (settings == null) return d;
        return new HouseAdOptions
        {
            LoadDelay = settings.GetFloat(ServiceSettings.AdLoadDelay, d.LoadDelay),
            FillRate = settings.GetFloat(ServiceSettings.AdFillRate, d.FillRate),
            InterstitialSeconds = settings.GetFloat(ServiceSettings.InterstitialSeconds, d.InterstitialSeconds),
            RewardedSeconds = settings.GetFloat(ServiceSettings.RewardedSeconds, d.RewardedSeconds),
            Seed = settings.GetInt(ServiceSettings.AdSeed, d.Seed),
        };
    }
}
