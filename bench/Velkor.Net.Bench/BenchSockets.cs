using System.Net;
using LiteNetLib;

namespace Velkor.Net.Bench;

/// <summary>
/// LiteNetLib managers of the bare side, set up as the service's transports set up theirs (same
/// channels, datagram size, pools and timers) and bound as they bind, so that the two sides differ
/// only in what runs above LiteNetLib.
/// </summary>
internal static class BenchSockets
{
    /// <summary>A client without threads of its own, bound as the manual client transport binds.</summary>
    public static NetManager ClientManager(EventBasedNetListener listener)
    {
        var manager = UdpChannels.CreateManager(listener, new UdpSettings());
        if (!manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, manualMode: true))
            throw new InvalidOperationException("Cannot open a client socket.");
        return manager;
    }

    /// <summary>A relay socket for 127.0.0.1 alone, as the service's transport bound to that address.</summary>
    public static NetManager Create(EventBasedNetListener listener)
    {
        var manager = UdpChannels.CreateManager(listener, new UdpSettings());
        manager.IPv6Enabled = false;
        return manager;
    }
}
