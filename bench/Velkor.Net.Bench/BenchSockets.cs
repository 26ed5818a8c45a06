using System.Net;
using LiteNetLib;

namespace Velkor.Net.Bench;

/// <summary>LiteNetLib managers as the bench uses them: loopback only, two channels, as the service's transport configures them.</summary>
internal static class BenchSockets
{
    public static NetManager ClientManager(EventBasedNetListener listener)
    {
        var manager = Configure(new NetManager(listener));
        if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0, manualMode: true))
            throw new InvalidOperationException("Cannot open a client socket.");
        return manager;
    }

    public static NetManager Configure(NetManager manager)
    {
        manager.ChannelsCount = 2;
        manager.DisconnectTimeout = 10_000;
        manager.PingInterval = 1_000;
        var settings = new UdpSettings();
        manager.PacketPoolSize = settings.PacketPoolSize;
        manager.MtuOverride = settings.DatagramBytes;
        manager.AutoRecycle = true;
        manager.IPv6Enabled = false;
        return manager;
    }
}
