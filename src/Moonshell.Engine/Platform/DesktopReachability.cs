using System.Net.NetworkInformation;

namespace Moonshell.Engine.Platform;

/// <summary>
/// Reachability on a desktop: any operational interface other than loopback counts as a local area
/// network; a desktop has no carrier data network. Asking the OS is not free, so the answer is kept
/// for a second.
/// </summary>
public sealed class DesktopReachability : INetworkReachability
{
    private const long CacheMilliseconds = 1000;
    private readonly object _gate = new();
    // Null until the first probe: a sentinel time would overflow the age test and keep a stale answer.
    private long? _checkedAt;
    private NetworkReachability _last;

    public NetworkReachability Reachability
    {
        get
        {
            var now = Environment.TickCount64;
            lock (_gate)
            {
                if (_checkedAt is not { } checkedAt || now - checkedAt >= CacheMilliseconds)
                {
                    _last = Probe();
                    _checkedAt = now;
                }
                return _last;
            }
        }
    }

    private static NetworkReachability Probe()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
                return NetworkReachability.NotReachable;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
