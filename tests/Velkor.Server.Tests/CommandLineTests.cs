/*
 * Checks how the service's arguments become options, console text and exit codes. Parsing is
 * tested through ServiceCommandLine.Parse, and the whole program in-process through
 * ServiceProgram.RunAsync, with writers for the console and a cancellation token for the stop
 * signal. Tests that need a listening service ask for port 0, read the real ports from the ready
 * line with WaitUntilListening, then connect. They finish by cancelling the token and awaiting the
 * run for its exit code.
 */
using System.Net;
using Velkor.Net;

namespace Velkor.Server.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Many cases sit just outside a limit: 65536 is one above the highest port, and 3000000000
    /// does not fit an int. ' 80' shows that spaces are not trimmed, and 'localhost' that --bind
    /// wants an address, not a host name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "1" }, "unknown option '--port'")]
    [InlineData(new[] { "27015" }, "unknown option '27015'")]
    [InlineData(new[] { "--udp-port" }, "--udp-port needs a value")]
    [InlineData(new[] { "--udp-port", "-1" }, "--udp-port: '-1' is not a valid value")]
    [InlineData(new[] { "--udp-port", "65536" }, "--udp-port: '65536' is not a valid value")]
    [InlineData(new[] { "--http-port", "80x" }, "--http-port: '80x' is not a valid value")]
    [InlineData(new[] { "--http-port", " 80" }, "--http-port: ' 80' is not a valid value")]
    [InlineData(new[] { "--bind", "localhost" }, "--bind: 'localhost' is not a valid value")]
    [InlineData(new[] { "--config", "" }, "--config: '' is not a valid value")]
    [InlineData(new[] { "--udp-sockets", "0" }, "--udp-sockets: '0' is not a valid value")]
    [InlineData(new[] { "--udp-sockets", "17" }, "--udp-sockets: '17' is not a valid value")]
    [InlineData(new[] { "--room-workers", "0" }, "--room-workers: '0' is not a valid value")]
    [InlineData(new[] { "--room-workers", "65" }, "--room-workers: '65' is not a valid value")]
    [InlineData(new[] { "--room-workers", "two" }, "--room-workers: 'two' is not a valid value")]
    [InlineData(new[] { "--max-players" }, "--max-players needs a value")]
    [InlineData(new[] { "--max-players", "0" }, "--max-players: '0' is not a valid value")]
    [InlineData(new[] { "--max-players", "-5" }, "--max-players: '-5' is not a valid value")]
    [InlineData(new[] { "--max-players", "many" }, "--max-players: 'many' is not a valid value")]
    [InlineData(new[] { "--max-players", "3000000000" }, "--max-players: '3000000000' is not a valid value")]
    public async Task Bad_options_print_the_usage_and_exit_2(string[] args, string reason)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // This token never cancels, so the run has to end by itself on the bad option.
        var exit = await ServiceProgram.RunAsync(args, output, errors, CancellationToken.None);

        Assert.Equal(2, exit);
        // Compares the complete error text, so one reason and the usage must be all that is
        // printed.
        Assert.Equal($"Velkor.Server: {reason}{Environment.NewLine}{ServiceCommandLine.Usage}{Environment.NewLine}", errors.ToString());
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// Help wins where an option is expected: after a valid option, and ahead of an unknown one
    /// that would otherwise give exit 2.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--udp-port 1 -h")]
    [InlineData("--help --no-such-option")]
    public async Task Help_prints_the_options_and_exits_0(string commandLine)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = await ServiceProgram.RunAsync(commandLine.Split(' '), output, errors, CancellationToken.None);

        Assert.Equal(0, exit);
        Assert.Equal(ServiceCommandLine.Help + Environment.NewLine, output.ToString());
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public async Task Help_given_as_a_value_is_a_bad_value()
    {
        var errors = new StringWriter();

        // --bind takes the next argument as its value, whatever it looks like. Here --help is
        // therefore tried as an address and refused, and no help is printed.
        var exit = await ServiceProgram.RunAsync(["--config", "x", "--bind", "--help"], TextWriter.Null, errors, CancellationToken.None);

        Assert.Equal(2, exit);
        Assert.StartsWith("Velkor.Server: --bind: '--help' is not a valid value", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Good_options_override_the_defaults()
    {
        var options = ServiceCommandLine.Parse(["--bind", "::1", "--http-port", "0", "--udp-port", "5055", "--config", "etc/rc.json", "--udp-sockets", "2", "--max-players", "150", "--room-workers", "7"], out var error);

        Assert.Null(error);
        // The tuples compare seven settings at once, so both sides must list them in the same
        // order. The arguments come in another order, which shows that position does not matter.
        Assert.Equal((5055, 0, IPAddress.IPv6Loopback, "etc/rc.json", 2, 150, 7),
            (options!.UdpPort, options.HttpPort, options.BindAddress, options.ConfigPath, options.Udp.ServerSockets, options.Server.MaxPlayers, options.Server.RoomWorkers));
    }

    [Fact]
    public void No_options_give_the_standard_ports_on_loopback_with_a_dedicated_servers_sockets()
    {
        var options = ServiceCommandLine.Parse([], out _);

        Assert.Equal((27015, 27016, IPAddress.Loopback, ServiceHostOptions.DefaultConfigPath, ServiceHostOptions.DedicatedServerSockets, 2000, ServiceHostOptions.DedicatedRoomWorkers),
            (options!.UdpPort, options.HttpPort, options.BindAddress, options.ConfigPath, options.Udp.ServerSockets, options.Server.MaxPlayers, options.Server.RoomWorkers));
    }

    [Fact]
    public async Task The_program_announces_its_ports_when_ready_and_exits_0_when_stopped()
    {
        using var fixture = new HostFixture();
        var output = new BlockingWriter();
        using var stop = new CancellationTokenSource();

        // Not awaited here, because the task completes only once the token is cancelled. Port 0
        // lets the system pick free ports, so parallel runs do not collide.
        var run = ServiceProgram.RunAsync(["--udp-port", "0", "--http-port", "0", "--config", fixture.ConfigPath], output, TextWriter.Null, stop.Token);
        var match = WaitUntilListening(output);
        // Group 2 is the configuration URL. Fetching it proves that the announced port already
        // answers when the ready line appears.
        using (var response = await fixture.Http.GetAsync(match.Groups[2].Value)) response.EnsureSuccessStatusCode();

        await stop.CancelAsync();

        // Cancellation is a normal stop, so the run returns 0 and does not throw. WaitAsync turns
        // a hang into a TimeoutException.
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public async Task The_player_limit_of_the_command_line_holds_in_the_running_service()
    {
        using var fixture = new HostFixture();
        var output = new BlockingWriter();
        using var stop = new CancellationTokenSource();
        var run = ServiceProgram.RunAsync(["--udp-port", "0", "--http-port", "0", "--config", fixture.ConfigPath, "--max-players", "1"], output, TextWriter.Null, stop.Token);
        var settings = new ClientSettings { Endpoint = $"127.0.0.1:{WaitUntilListening(output).Groups[1].Value}" };
        using var first = new NetClient(new UdpClientTransport(), new WallClock(), settings);
        using var second = new NetClient(new UdpClientTransport(), new WallClock(), settings);

        first.Connect("eu");
        // The first client must hold the only place before the second connects, or either of them
        // could be the one refused.
        ClientPump.Until(() => first.IsConnectedAndReady, TimeSpan.FromSeconds(20), first);
        second.Connect("eu");
        // Both clients are pumped, so the first stays serviced while the second is turned away.
        ClientPump.Until(() => second.State == ClientState.Disconnected, TimeSpan.FromSeconds(20), first, second);

        Assert.Equal(DisconnectCause.MaxCcuReached, second.LastDisconnectCause);
        Assert.True(first.IsConnectedAndReady);
        await stop.CancelAsync();
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    private static System.Text.RegularExpressions.Match WaitUntilListening(BlockingWriter output)
    {
        var ready = output.WaitFor("Velkor service listening on ", TimeSpan.FromSeconds(20));
        // Group 1 is the UDP port and group 2 the whole URL; callers rely on these numbers. The
        // anchors refuse extra text on the line.
        var match = System.Text.RegularExpressions.Regex.Match(ready, @"^Velkor service listening on udp (\d+), config (http://127\.0\.0\.1:\d+/config)$");
        Assert.True(match.Success, ready);
        return match;
    }
}
