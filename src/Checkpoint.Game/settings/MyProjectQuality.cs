using Checkpoint.Platform;

namespace Harlowfen.Scripts.Settings;

/// <summary>Project quality record; it carries no data.</summary>
public sealed class MyProjectQuality : Component
{
}
