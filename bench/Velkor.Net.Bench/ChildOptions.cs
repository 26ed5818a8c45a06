/*
 * Carries one child's settings over the process boundary: the parent turns them into arguments
 * with ToArgs, and the child reads them back with Parse. The two methods must agree on option
 * names and on number format, so a new setting has to be added to both. A setting that is not
 * passed keeps its property default.
 */
using System.Globalization;
using System.Net;

namespace Velkor.Net.Bench;

/// <summary>What one child process of clients runs: which server, which side, how many clients from which index, and what they send.</summary>
internal sealed record ChildOptions
{
    public string Endpoint { get; init; } = "";
    public bool Bare { get; init; }
    public bool PingPong { get; init; }
    public int First { get; init; }
    public int Clients { get; init; }
    public int Threads { get; init; } = 2;
    public int RoomSize { get; init; } = 20;
    public int TicksPerSecond { get; init; } = 30;
    public int PayloadBytes { get; init; } = 32;

    public IPEndPoint EndPoint => IPEndPoint.Parse(Endpoint);

    public IEnumerable<string> ToArgs() =>
    [
        "clients", "--endpoint", Endpoint, "--side", Bare ? "bare" : "ours", "--mode", PingPong ? "pingpong" : "stream",
        "--first", Text(First), "--clients", Text(Clients), "--threads", Text(Threads), "--room-size", Text(RoomSize),
        "--ticks", Text(TicksPerSecond), "--payload", Text(PayloadBytes),
    ];

    /// <summary>
    /// Expects name and value pairs from index 0, so the leading "clients" word that ToArgs writes
    /// must be taken off first; left in, it would be thrown out as an unknown option.
    /// </summary>
    public static ChildOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ChildOptions();
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            var value = args[i + 1];
            // Each pair makes a changed copy of the record, so a repeated option takes its last
            // value.
            options = args[i] switch
            {
                "--endpoint" => options with { Endpoint = value },
                "--side" => options with { Bare = value == "bare" },
                "--mode" => options with { PingPong = value == "pingpong" },
                "--first" => options with { First = Int(value) },
                "--clients" => options with { Clients = Int(value) },
                "--threads" => options with { Threads = Int(value) },
                "--room-size" => options with { RoomSize = Int(value) },
                "--ticks" => options with { TicksPerSecond = Int(value) },
                "--payload" => options with { PayloadBytes = Int(value) },
                var name => throw new ArgumentException($"unknown option '{name}'"),
            };
        }
        return options;
    }

    /// <summary>
    /// Takes plain digits only: a sign, space or separator throws FormatException, and a number too
    /// big for an int throws OverflowException.
    /// </summary>
    public static int Int(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
