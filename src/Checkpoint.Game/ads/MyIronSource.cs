using Checkpoint.Platform;

namespace Harlowfen.Scripts.MyAds;

/// <summary>Configuration of a further ad network; it has no behaviour in this game.</summary>
public sealed class MyIronSource : Component
{
    public string _appKeyIOS = "";
    public string _appKeyGooglePlay = "";
    public bool isDebug;
    public string _rewardedCurrentName = "";
}
