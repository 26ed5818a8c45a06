/*
 * Sets up LiteNetLib alike for client and server, so that both ends agree on which channel carries
 * which delivery.
 */
using LiteNetLib;

namespace Velkor.Net;

/// <summary>Maps a delivery to its LiteNetLib channel and method: operations on 0, streams on 1.</summary>
internal static class UdpChannels
{
    /// <summary>
    /// Must cover the highest channel that For hands out, which is 1.
    /// </summary>
    public const int Count = 2;

    public static (byte Channel, DeliveryMethod Method) For(Delivery delivery) => delivery == Delivery.ReliableOrdered
        ? ((byte)0, DeliveryMethod.ReliableOrdered)
        : ((byte)1, DeliveryMethod.Sequenced);

    public static NetManager CreateManager(EventBasedNetListener listener, UdpSettings settings)
    {
        // The logger is static, so this silences every manager in the process.
        NetDebug.Logger = QuietLiteNetLogger.Instance;
        return new NetManager(listener)
        {
            ChannelsCount = Count,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            PingInterval = settings.PingIntervalMs,
            PacketPoolSize = settings.PacketPoolSize,
            AutoRecycle = true,
            MtuOverride = settings.DatagramBytes,
        };
    }
}
