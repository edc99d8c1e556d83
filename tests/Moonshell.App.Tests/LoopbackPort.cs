using System.Net;
using System.Net.Sockets;

namespace Moonshell.App.Tests;

public static class LoopbackPort
{
    /// <summary>A TCP port on 127.0.0.1 that nothing listens on just now.</summary>
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
