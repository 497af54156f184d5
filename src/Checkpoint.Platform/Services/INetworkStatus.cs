namespace Checkpoint.Platform;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    /// <summary>Offline.</summary>
    NotReachable,
    /// <summary>Through the mobile network.</summary>
    ViaCarrier,
    /// <summary>Through Wi-Fi or a cable.</summary>
    ViaLocalArea,
}

/// <summary>Whether and how the device is online, as the ads and analytics services ask.</summary>
public interface INetworkStatus
{
    /// <summary>The current way to the network.</summary>
    NetworkReachability Reachability { get; }
}

/// <summary>A fixed answer (the desktop: local area; tests set what they need).</summary>
public sealed class FixedNetworkStatus(NetworkReachability reachability = NetworkReachability.ViaLocalArea) : INetworkStatus
{
    /// <summary>The answer given; a test may change it.</summary>
    public NetworkReachability Reachability { get; set; } = reachability;
}
