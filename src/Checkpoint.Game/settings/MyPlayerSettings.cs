using Checkpoint.Platform;

namespace Harlowfen.Scripts.Settings;

/// <summary>How the game presents itself: name, version, application id, icon, logo.</summary>
public sealed class MyPlayerSettings : Component
{
    /// <summary>Picture name of the icon.</summary>
    public string? icon;

    public string gameName = "Test project";
    public string bundleVersion = "0.0.1";
    public string applicationIdentifier = "";

    /// <summary>Picture name of the logo.</summary>
    public string? logo;
}
