namespace Checkpoint.Platform;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrier,
    ViaLocalArea,
}

public interface INetworkStatus
{
    NetworkReachability Reachability { get; }
}

/// <summary>A fixed answer (the desktop: local area; tests set what they need).</summary>
public sealed class FixedNetworkStatus(NetworkReachability reachability = NetworkReachability.ViaLocalArea) : INetworkStatus
{
    public NetworkReachability Reachability { get; set; } = reachability;
}
