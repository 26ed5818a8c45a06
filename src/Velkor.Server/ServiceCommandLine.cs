/*
 * Turns the program's arguments into ServiceHostOptions, or into a one-line reason when one of
 * them cannot be used. AsksForHelp has to be asked first, because Parse treats --help as an
 * unknown option. Parse walks the list in pairs of name and value, checks each value and gives up
 * at the first error. Nothing is printed here and no state is kept; the caller shows the help, the
 * usage or the error.
 */
using System.Globalization;
using System.Net;
using Velkor.Hosting;
using Velkor.Net;

namespace Velkor.Server;

/// <summary>Reads the program's options into host options; anything it does not understand is an error.</summary>
internal static class ServiceCommandLine
{
    public const string Usage = "usage: Velkor.Server [--udp-port N] [--http-port N] [--config PATH] [--bind ADDR] [--udp-sockets N] [--room-workers N] [--max-players N]";

    /// <summary>
    /// The defaults and ranges are written out in this text, not taken from the constants Parse
    /// uses, so a changed limit has to be changed here too.
    /// </summary>
    public const string Help = Usage + "\n" +
        """
        Runs the Velkor networking service (regions eu, us and asia) and serves the remote
        configuration over HTTP. It listens on this machine only unless --bind says otherwise.
          --udp-port N     UDP port of the networking service (default 27015; 0 picks a free one)
          --http-port N    TCP port of the configuration, http://ADDR:N/config (default 27016; 0 picks a free one)
          --config PATH    the configuration document, read again when it changes
                           (default config/remote-config.json beside the program)
          --bind ADDR      IPv4 address to listen on (default 127.0.0.1); 0.0.0.0 lets other machines join
          --udp-sockets N  sockets sharing the UDP port, each with its own send thread (1 to 16, default 4)
          --room-workers N workers running the rooms, each room on one, the first on the
                           service's own thread and each other on a thread of its own (1 to 64, default 4)
          --max-players N  players connected at once (default 2000); a connection holds a
                           place only once it has said hello
          --help           show this text
        Ctrl+C or SIGTERM stops it cleanly: players are told, the ports closed.
        """;

    /// <summary>True when an option name, not a value, asks for <see cref="Help"/>.</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args)
    {
        // Every option takes a value, so names stand at even places.
        for (var i = 0; i < args.Count; i += 2)
            if (args[i] is "--help" or "-h") return true;
        // "--config --help" ends here as well: --help stands at place 1, so it counts as the path.
        return false;
    }

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static ServiceHostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The socket and worker counts start from the dedicated values; whatever no option names
        // keeps the default of its options type.
        var options = new ServiceHostOptions
        {
            Udp = new UdpSettings { ServerSockets = ServiceHostOptions.DedicatedServerSockets },
            Server = new ServerSettings { RoomWorkers = ServiceHostOptions.DedicatedRoomWorkers },
        };
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is not ("--udp-port" or "--http-port" or "--config" or "--bind" or "--udp-sockets" or "--room-workers" or "--max-players"))
            {
                error = $"unknown option '{name}'";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            // Moves i onto the value, so the loop's own step lands on the next name. The value is
            // taken even when it looks like an option: "--udp-port --bind" is reported as a bad
            // port.
            var value = args[++i];
            // A case matches only when its guard accepts the value, so a known name with a bad
            // value falls to default. Each match replaces options with a changed copy, so the last
            // of a repeated option wins.
            switch (name)
            {
                case "--udp-port" when TryPort(value, out var port): options = options with { UdpPort = port }; break;
                case "--http-port" when TryPort(value, out var port): options = options with { HttpPort = port }; break;
                case "--config" when value.Length > 0: options = options with { ConfigPath = value }; break;
                case "--bind" when IPAddress.TryParse(value, out var address): options = options with { BindAddress = address }; break;
                case "--udp-sockets" when TrySocketCount(value, out var count): options = options with { Udp = options.Udp with { ServerSockets = count } }; break;
                case "--room-workers" when TryWorkerCount(value, out var workers): options = options with { Server = options.Server with { RoomWorkers = workers } }; break;
                case "--max-players" when TryPlayerCount(value, out var players): options = options with { Server = options.Server with { MaxPlayers = players } }; break;
                default:
                    error = $"{name}: '{value}' is not a valid value";
                    return null;
            }
        }
        return options;
    }

    /// <summary>
    /// Digits only, so a sign or a space is refused, as are 0 and anything above the limit.
    /// </summary>
    private static bool TrySocketCount(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count is >= 1 and <= UdpSettings.MaxServerSockets;

    private static bool TryWorkerCount(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count is >= 1 and <= ServerSettings.MaxRoomWorkers;

    /// <summary>
    /// The only upper bound is int itself: 2147483648 overflows, fails to parse and is refused.
    /// </summary>
    private static bool TryPlayerCount(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1;

    /// <summary>
    /// NumberStyles.None admits no sign, so a parsed port cannot be negative and only the top needs
    /// a check: 0 and 65535 pass, 65536 does not.
    /// </summary>
    private static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= IPEndPoint.MaxPort;
}
