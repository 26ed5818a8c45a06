/*
 * Starts the built server as a child process and checks what an operator sees: output, exit codes,
 * signal handling and port use. Start launches it with both streams redirected. RunAsync builds on
 * that for runs that end by themselves and returns exit code and text. The signal test keeps the
 * process running, reads its ready line through a BlockingWriter and connects to the ports
 * announced there.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Velkor.Net;

namespace Velkor.Server.Tests;

/// <summary>The built program in its own process, as an operator runs it.</summary>
public partial class ProgramProcessTests
{
    /// <summary>
    /// Signal numbers as Linux and macOS define them, handed unchanged to kill.
    /// </summary>
    private const int SigInt = 2;
    private const int SigTerm = 15;
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(SigInt)]
    [InlineData(SigTerm)]
    public async Task The_program_serves_until_a_stop_signal_then_tells_its_players_frees_its_ports_and_exits_0(int signal)
    {
        // kill comes from libc, so on other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var fixture = new HostFixture("""{"under_maintenance": true}""");
        using var process = Start("--udp-port", "0", "--http-port", "0", "--config", fixture.ConfigPath);
        var lines = new BlockingWriter();
        // A null Data marks the end of the stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.WriteLine(e.Data); };
        process.BeginOutputReadLine();
        try
        {
            var ready = ReadyLine().Match(lines.WaitFor("Velkor service listening on ", Deadline));
            Assert.True(ready.Success);
            var body = await fixture.Http.GetStringAsync(ready.Groups["url"].Value);
            // The fixture's text has a space after the colon and the served body has none, so the
            // match is against rewritten JSON, not a copy of the file.
            Assert.Contains("\"under_maintenance\":true", body, StringComparison.Ordinal);
            var (udpPort, httpPort) = (int.Parse(ready.Groups["udp"].Value), new Uri(ready.Groups["url"].Value).Port);
            using var player = new NetClient(new UdpClientTransport(), new WallClock(), new ClientSettings { Endpoint = $"127.0.0.1:{udpPort}" });
            player.Connect("eu");
            ClientPump.Until(() => player.IsConnectedAndReady, Deadline, player);

            // 0 means only that the signal was sent; the exit itself is awaited below.
            Assert.Equal(0, kill(process.Id, signal));

            using var exited = new CancellationTokenSource(Deadline);
            await process.WaitForExitAsync(exited.Token);
            Assert.Equal(0, process.ExitCode);
            lines.WaitFor("Service stopped.", Deadline);
            // The player has not been serviced since the signal, so it reads the shutdown notice
            // only now, after the process has gone. The cause must be ServerShutdown, not a
            // timeout.
            ClientPump.Until(() => player.State == ClientState.Disconnected, Deadline, player);
            Assert.Equal(DisconnectCause.ServerShutdown, player.LastDisconnectCause);
            // Binding the same UDP port, then listening on the same TCP port, succeeds only if the
            // program released both.
            using (var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
                udp.Bind(new IPEndPoint(IPAddress.Loopback, udpPort));
            var http = new TcpListener(IPAddress.Loopback, httpPort);
            http.Start();
            http.Stop();
        }
        finally
        {
            // Reached with a live process when a check above failed. Disposing a Process does not
            // end it, so it is killed here.
            if (!process.HasExited) process.Kill();
        }
    }

    [Fact]
    public async Task The_program_refuses_a_bad_option_with_exit_2()
    {
        var (exit, output, errors) = await RunAsync("--udp-port", "many");

        Assert.Equal(2, exit);
        Assert.Empty(output);
        Assert.Contains(ServiceCommandLine.Usage, errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_prints_the_options_and_exits_0(string option)
    {
        // A valid option comes first, to show that help is honoured after it and no service
        // starts.
        var (exit, output, errors) = await RunAsync("--udp-port", "0", option);

        Assert.Equal(0, exit);
        Assert.Equal(ServiceCommandLine.Help + Environment.NewLine, output);
        Assert.Contains("--bind ADDR", output, StringComparison.Ordinal);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(ProtocolType.Udp)]
    [InlineData(ProtocolType.Tcp)]
    public async Task A_port_in_use_fails_the_start_with_the_reason_and_exit_1(ProtocolType taken)
    {
        using var fixture = new HostFixture();
        using var squatter = taken == ProtocolType.Udp
            ? new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
            : new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 picks a free port, which the socket holds until the test ends, so the program is
        // sure to find it taken.
        squatter.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        if (taken == ProtocolType.Tcp) squatter.Listen();
        var port = ((IPEndPoint)squatter.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only the port under test is fixed. The other is 0, so it cannot cause the failure
        // instead.
        string[] ports = taken == ProtocolType.Udp ? ["--udp-port", port, "--http-port", "0"] : ["--udp-port", "0", "--http-port", port];

        var (exit, output, errors) = await RunAsync([.. ports, "--config", fixture.ConfigPath]);

        Assert.Equal(1, exit);
        var expected = taken == ProtocolType.Udp
            ? $"Velkor.Server: cannot open UDP port {port} on 127.0.0.1: "
            : $"Velkor.Server: cannot open TCP port {port} on 127.0.0.1 for the configuration over HTTP: ";
        // Only the start is compared, as the rest is the reason for the failure, which can differ
        // between systems.
        Assert.StartsWith(expected, errors, StringComparison.Ordinal);
        // One non-empty line means the operator gets a message without a stack trace.
        Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("Service stopped.", output, StringComparison.Ordinal);
        Assert.DoesNotContain("listening", output, StringComparison.Ordinal);
    }

    private static async Task<(int Exit, string Output, string Errors)> RunAsync(params string[] args)
    {
        using var process = Start(args);
        // Both reads start before the wait. A child that fills an unread pipe would block on
        // writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var exited = new CancellationTokenSource(Deadline);
        await process.WaitForExitAsync(exited.Token);
        return (process.ExitCode, await output, await errors);
    }

    private static Process Start(params string[] args)
    {
        // Runs the program's assembly, copied beside the tests, with the same dotnet host that runs the tests.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The assembly path must come first: dotnet takes it as the program to run and passes on
        // what follows as its arguments.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velkor.Server.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return Process.Start(info) ?? throw new InvalidOperationException("Cannot start the program.");
    }

    [GeneratedRegex(@"^Velkor service listening on udp (?<udp>\d+), config (?<url>http://127\.0\.0\.1:\d+/config)$")]
    private static partial Regex ReadyLine();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
