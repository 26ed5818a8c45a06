using System.Net;
using System.Net.Sockets;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// Two programs on one machine with nothing configured: the first runs the service inside
/// itself, the second finds it there, and both reach the lobby through it.
/// </summary>
public class TwoWindowsTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);

    // A bound on each run should a program never reach its lobby; the test stops both long before.
    private const string FrameLimit = "3600";

    [Fact]
    public void The_second_program_joins_the_service_the_first_one_started()
    {
        using var desktop = new DesktopProcess();
        var port = desktop.ServicePort;

        using var first = desktop.Start("--headless", "--frames", FrameLimit, "--profile", "a");
        first.WaitForLine($"Started the embedded service on udp {port}", StepTimeout);
        first.WaitForLine("Joined the lobby of region eu", StepTimeout);

        using var second = desktop.Start("--headless", "--frames", FrameLimit, "--profile", "b");
        second.WaitForLine($"Using the service already running on 127.0.0.1:{port}", StepTimeout);
        second.WaitForLine("Joined the lobby of region eu", StepTimeout);

        Assert.Equal(0, second.Interrupt(StepTimeout));
        Assert.Equal(0, first.Interrupt(StepTimeout));
        Assert.DoesNotContain("Started the embedded service", second.Output);
        // The embedded service went with its program: the port is free again.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
    }
}
