using LiteNetLib;

namespace Velkor.Net;

/// <summary>Sending that never throws at the caller: an unreliable message too big for one datagram is dropped, as unreliable messages may be.</summary>
internal static class UdpSend
{
    public static void Try(NetPeer peer, ReadOnlySpan<byte> message, byte channel, DeliveryMethod method)
    {
        try
        {
            peer.Send(message, channel, method);
        }
        catch (TooBigPacketException)
        {
        }
    }
}
