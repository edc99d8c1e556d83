namespace Moonshell.Engine.Platform;

/// <summary>How the device reaches the internet, as the platform reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The platform's view of network reachability.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>A reachability that says what it was told; headless hosts and tests use it.</summary>
public sealed class FixedReachability(NetworkReachability reachability) : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = reachability;
}
