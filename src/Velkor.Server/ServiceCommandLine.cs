using System.Globalization;
using System.Net;
using Velkor.Net;

namespace Velkor.Server;

/// <summary>Reads the program's options into host options; anything it does not understand is an error.</summary>
internal static class ServiceCommandLine
{
    public const string Usage = "usage: Velkor.Server [--udp-port N] [--http-port N] [--config PATH] [--bind ADDR] [--udp-sockets N] [--max-players N]";

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static ServiceHostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new ServiceHostOptions { Udp = new UdpSettings { ServerSockets = ServiceHostOptions.DedicatedServerSockets } };
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is not ("--udp-port" or "--http-port" or "--config" or "--bind" or "--udp-sockets" or "--max-players"))
            {
                error = $"unknown option '{name}'";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            var value = args[++i];
            switch (name)
            {
                case "--udp-port" when TryPort(value, out var port): options = options with { UdpPort = port }; break;
                case "--http-port" when TryPort(value, out var port): options = options with { HttpPort = port }; break;
                case "--config" when value.Length > 0: options = options with { ConfigPath = value }; break;
                case "--bind" when IPAddress.TryParse(value, out var address): options = options with { BindAddress = address }; break;
                case "--udp-sockets" when TrySocketCount(value, out var count): options = options with { Udp = options.Udp with { ServerSockets = count } }; break;
                case "--max-players" when TryPlayerCount(value, out var players): options = options with { Server = options.Server with { MaxPlayers = players } }; break;
                default:
                    error = $"{name}: '{value}' is not a valid value";
                    return null;
            }
        }
        return options;
    }

    private static bool TrySocketCount(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count is >= 1 and <= UdpSettings.MaxServerSockets;

    private static bool TryPlayerCount(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1;

    private static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= IPEndPoint.MaxPort;
}
