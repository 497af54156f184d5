using Checkpoint.Platform;

namespace Harlowfen.Scripts.Settings;

/// <summary>Quality settings of the build; there is nothing to apply on the desktop.</summary>
public sealed class MyQualitySettings : Component
{
    public void ApplySettings()
    {
    }
}
