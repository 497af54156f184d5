using Checkpoint.Platform;

namespace Harlowfen.Scripts.Ads;

/// <summary>Configuration of a further ad network; it has no behaviour in this game.</summary>
public sealed class MySuperSonic : Component
{
    public string _apiKeyIOS = "";
    public string _apiKeyGooglePlay = "";
}
