using System.Net;
using System.Net.Sockets;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>Finds a local service port for a child program: a free UDP port whose next TCP port is free too.</summary>
public static class FreePorts
{
    private const int Attempts = 50;

    public static int ForLocalService()
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var port = ((IPEndPoint)udp.LocalEndPoint!).Port;
            if (port >= IPEndPoint.MaxPort) continue;
            try
            {
                using var tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                tcp.Bind(new IPEndPoint(IPAddress.Loopback, port + 1));
                return port;
            }
            catch (SocketException)
            {
                // The next port is taken; try another pair.
            }
        }
        throw new InvalidOperationException("no free pair of local ports was found");
    }
}
