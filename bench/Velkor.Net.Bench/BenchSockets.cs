using System.Net;
using LiteNetLib;

namespace Velkor.Net.Bench;

/// <summary>LiteNetLib managers as the bench uses them: loopback only, otherwise as the service's transport configures them.</summary>
internal static class BenchSockets
{
    public static NetManager ClientManager(EventBasedNetListener listener)
    {
        var manager = Create(listener);
        if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0, manualMode: true))
            throw new InvalidOperationException("Cannot open a client socket.");
        return manager;
    }

    public static NetManager Create(EventBasedNetListener listener)
    {
        var manager = UdpChannels.CreateManager(listener, new UdpSettings());
        manager.IPv6Enabled = false;
        return manager;
    }
}
