using System.Globalization;

namespace Velkor.Net.Bench;

/// <summary>The shape of one relay run: rooms of players streaming at a tick rate, and how long to measure.</summary>
internal sealed record BenchOptions
{
    public int Rooms { get; init; } = 50;
    public int PlayersPerRoom { get; init; } = 20;
    public int TicksPerSecond { get; init; } = 30;
    public int PayloadBytes { get; init; } = 100;
    public double WarmupSeconds { get; init; } = 2;
    public double MeasureSeconds { get; init; } = 5;

    /// <summary>
    /// Rounds of each side, alternating, so that whatever else loads the machine meanwhile falls on
    /// both sides alike rather than on whichever ran second.
    /// </summary>
    public int Rounds { get; init; } = 3;

    /// <summary>
    /// Server sockets (LiteNetLib instances, each with its own send thread), the same on both
    /// sides; each count is compared in its own rounds. By default one, as the service inside a
    /// game runs, and what the standalone program runs.
    /// </summary>
    public IReadOnlyList<int> SocketCounts { get; init; } = [1, Velkor.Hosting.ServiceHostOptions.DedicatedServerSockets];

    // Half the cores: enough that client-side work does not dominate, and the relay under test
    // (its poll thread and LiteNetLib's threads) is never short of a core.
    public int ClientThreads { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 2, 12);

    /// <summary>"bare" or "ours" to run one side alone (for profiling); both by default.</summary>
    public string? Only { get; init; }

    public int Players => Rooms * PlayersPerRoom;

    /// <summary>What the topology should deliver each second when nothing is lost.</summary>
    public double ExpectedDeliveriesPerSecond => (double)Players * TicksPerSecond * (PlayersPerRoom - 1);

    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new BenchOptions();
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            var value = args[i + 1];
            options = args[i] switch
            {
                "--rooms" => options with { Rooms = Int(value) },
                "--players" => options with { PlayersPerRoom = Int(value) },
                "--ticks" => options with { TicksPerSecond = Int(value) },
                "--payload" => options with { PayloadBytes = Int(value) },
                "--warmup" => options with { WarmupSeconds = double.Parse(value, CultureInfo.InvariantCulture) },
                "--seconds" => options with { MeasureSeconds = double.Parse(value, CultureInfo.InvariantCulture) },
                "--sockets" => options with { SocketCounts = value.Split(',').Select(Int).ToList() },
                "--rounds" => options with { Rounds = Int(value) },
                "--threads" => options with { ClientThreads = Int(value) },
                "--only" when value is "bare" or "ours" => options with { Only = value },
                var name => throw new ArgumentException($"unknown option '{name}'"),
            };
        }
        return options;
    }

    private static int Int(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
}
