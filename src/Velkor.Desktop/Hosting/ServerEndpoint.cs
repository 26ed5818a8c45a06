using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Velkor.Desktop.Hosting;

/// <summary>
/// A service address written "host:port": a host name, an IPv4 address or a bracketed IPv6
/// address, and a port from 1 to 65535. Anything else is refused before it reaches a socket.
/// </summary>
public sealed record ServerEndpoint(string Host, int Port)
{
    /// <summary>Longest text accepted: a full DNS name, the colon and five digits.</summary>
    public const int MaxTextLength = 253 + 6;

    public static bool TryParse(string? text, [NotNullWhen(true)] out ServerEndpoint? endpoint)
    {
        endpoint = null;
        if (string.IsNullOrEmpty(text) || text.Length > MaxTextLength) return false;
        var colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        var host = text[..colon];
        if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            || port is < 1 or > IPEndPoint.MaxPort
            || !IsHost(host))
            return false;
        endpoint = new ServerEndpoint(host, port);
        return true;
    }

    /// <summary>The "host:port" text the network client connects to.</summary>
    public override string ToString() => $"{Host}:{Port}";

    private static bool IsHost(string host)
    {
        if (host.StartsWith('['))
        {
            return host.EndsWith(']')
                && IPAddress.TryParse(host[1..^1], out var address)
                && address.AddressFamily == AddressFamily.InterNetworkV6;
        }
        return !host.Contains(':') && Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4;
    }
}
