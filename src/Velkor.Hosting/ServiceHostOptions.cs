using System.Net;
using Velkor.Net;

namespace Velkor.Hosting;

/// <summary>Where the service listens and what it serves.</summary>
public sealed record ServiceHostOptions
{
    public const int DefaultUdpPort = 27015;
    public const int DefaultHttpPort = 27016;

    /// <summary>
    /// Server sockets of the standalone program: a dedicated server relays for many rooms and needs
    /// several send threads; the service inside a game keeps one, and with it the port to itself.
    /// </summary>
    public const int DedicatedServerSockets = 4;

    /// <summary>
    /// Room workers of the standalone program: with the lobby thread and the sockets' send and
    /// receive threads, enough to keep a machine of eight or more cores busy; the service inside
    /// a game keeps one.
    /// </summary>
    public const int DedicatedRoomWorkers = 4;

    /// <summary>UDP port of the networking service; 0 asks for an ephemeral one.</summary>
    public int UdpPort { get; init; } = DefaultUdpPort;

    /// <summary>TCP port of the configuration endpoint; 0 asks for an ephemeral one.</summary>
    public int HttpPort { get; init; } = DefaultHttpPort;

    /// <summary>The IPv4 address both ports bind to; loopback unless an operator opens the service to other machines.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    public string ConfigPath { get; init; } = DefaultConfigPath;

    /// <summary>
    /// The longest the service thread waits for traffic before it looks for silent connections
    /// anyway; a message wakes it at once.
    /// </summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromMilliseconds(50);

    public ServerSettings Server { get; init; } = new();

    public UdpSettings Udp { get; init; } = new();

    public static string DefaultConfigPath => Path.Combine(AppContext.BaseDirectory, "config", "remote-config.json");
}
