using Checkpoint.Platform;

namespace Harlowfen.Scripts.MyAnalytics;

/// <summary>Configuration of a further analytics service; it does nothing in this game.</summary>
public sealed class MyFlurry : Component
{
    public string flurryAndroidApiKey = "";
    public string flurryIosApiKey = "";
}
