/*
 * Holds the settings that LoadBench and PingPongBench read from their command lines. Each bench
 * gives Parse its own default scales and payload size, and the arguments then override those and
 * the property defaults. Split deals the clients of one scale out over the child processes. Counts
 * go through ChildOptions.Int and so take digits only, while times may have a fraction.
 */
using System.Globalization;

namespace Velkor.Net.Bench;

/// <summary>Options of the benches that run their clients in child processes.</summary>
internal sealed record LoadOptions
{
    public IReadOnlyList<int> Scales { get; init; } = [];
    public int RoomSize { get; init; } = 20;
    public int TicksPerSecond { get; init; } = 30;
    public int PayloadBytes { get; init; } = 32;
    public int Processes { get; init; } = 4;
    public int Threads { get; init; } = 2;
    /// <summary>
    /// The socket and worker defaults come from the hosting library, so the benches follow it when
    /// those change.
    /// </summary>
    public int Sockets { get; init; } = Velkor.Hosting.ServiceHostOptions.DedicatedServerSockets;
    public int Workers { get; init; } = Velkor.Hosting.ServiceHostOptions.DedicatedRoomWorkers;
    /// <summary>
    /// Read by PingPongBench only; LoadBench measures each scale once.
    /// </summary>
    public int Rounds { get; init; } = 3;
    public double WarmupSeconds { get; init; } = 2;
    public double MeasureSeconds { get; init; } = 5;

    /// <summary>Memory over time: the run lasts this long at the first scale, sampling the server every <see cref="SampleSeconds"/>.</summary>
    public double SoakSeconds { get; init; }

    public double SampleSeconds { get; init; } = 30;

    /// <summary>The standalone program's assembly; by default the Release build beside this repository's sources.</summary>
    public string? ServerAssembly { get; init; }

    public static LoadOptions Parse(IReadOnlyList<string> args, IReadOnlyList<int> defaultScales, int defaultPayload)
    {
        var options = new LoadOptions { Scales = defaultScales, PayloadBytes = defaultPayload };
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            var value = args[i + 1];
            // Scales come as a comma list without spaces, such as 100,500, and run in the order
            // given. An unknown name throws, so a mistyped option does not quietly run with
            // defaults.
            options = args[i] switch
            {
                "--clients" => options with { Scales = value.Split(',').Select(ChildOptions.Int).ToList() },
                "--room-size" => options with { RoomSize = ChildOptions.Int(value) },
                "--ticks" => options with { TicksPerSecond = ChildOptions.Int(value) },
                "--payload" => options with { PayloadBytes = ChildOptions.Int(value) },
                "--processes" => options with { Processes = ChildOptions.Int(value) },
                "--threads" => options with { Threads = ChildOptions.Int(value) },
                "--sockets" => options with { Sockets = ChildOptions.Int(value) },
                "--workers" => options with { Workers = ChildOptions.Int(value) },
                "--rounds" => options with { Rounds = ChildOptions.Int(value) },
                "--warmup" => options with { WarmupSeconds = Seconds(value) },
                "--seconds" => options with { MeasureSeconds = Seconds(value) },
                "--soak" => options with { SoakSeconds = Seconds(value) },
                "--sample" => options with { SampleSeconds = Seconds(value) },
                "--server" => options with { ServerAssembly = value },
                var name => throw new ArgumentException($"unknown option '{name}'"),
            };
        }
        return options;
    }

    /// <summary>Clients split as evenly as can be over the processes: each part's first index and count.</summary>
    public static IEnumerable<(int First, int Count)> Split(int clients, int processes)
    {
        var first = 0;
        for (var i = 0; i < processes; i++)
        {
            // The first clients % processes parts take one client more: 10 clients over 4
            // processes give counts 3, 3, 2, 2 starting at 0, 3, 6, 8.
            var count = clients / processes + (i < clients % processes ? 1 : 0);
            // With fewer clients than processes the empty parts are left out, so no child is
            // started with nothing to do.
            if (count > 0) yield return (first, count);
            first += count;
        }
    }

    /// <summary>
    /// The decimal mark is a point whatever the machine's culture, so 0.5 is half a second.
    /// </summary>
    private static double Seconds(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
