using Checkpoint.Platform;

namespace Harlowfen.Scripts.MyAnalytics;

/// <summary>Place holder of a further analytics service; it has no fields and does nothing.</summary>
public sealed class MyGameAnalytics : Component
{
}
