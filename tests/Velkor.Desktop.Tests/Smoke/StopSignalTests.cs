using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Velkor.Net;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The program running the service inside itself, stopped by SIGINT or SIGTERM as a user or a
/// service manager would: it must wind down on its own path, not die where it stands.
/// </summary>
public class StopSignalTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);

    // A profile that has been past the first-run screen and to the garage: the menu has nothing of its own to add.
    private const string StoredPrefs = """
        {
          "ints": { "Credits": 1250, "Trophies": 7, "FirstRun": 0, "StarterCanvasActive": 0 },
          "floats": { "SFX_Slider": 0.5 },
          "strings": { "SelectedRegion": "us", "SelectedVehicleName": "Sprite", "SelectedVehiclePrefab": "Cobra", "NickName": "Returning", "QualityLevel": "Balanced" }
        }
        """;

    [Theory]
    [InlineData(RunningDesktop.InterruptSignal)]
    [InlineData(RunningDesktop.TerminateSignal)]
    public void A_stop_signal_tells_the_players_frees_the_ports_keeps_the_prefs_and_exits_0(int signal)
    {
        using var desktop = new DesktopProcess();
        var port = desktop.ServicePort;
        var profile = Path.Combine(desktop.DataHome, "velkor", "profiles", "signals");
        Directory.CreateDirectory(profile);
        var prefs = Path.Combine(profile, "prefs.json");
        File.WriteAllText(prefs, StoredPrefs);

        using var program = desktop.Start("--headless", "--profile", "signals");
        program.WaitForLine("Joined the lobby of region us", StepTimeout);
        using var player = new NetClient(new UdpClientTransport(), new WallClock(), new ClientSettings { Endpoint = $"127.0.0.1:{port}" });
        player.Connect("eu");
        ClientPump.Until(() => player.IsConnectedAndReady, StepTimeout, player);

        Assert.Equal(0, program.Stop(signal, StepTimeout));

        ClientPump.Until(() => player.State == ClientState.Disconnected, StepTimeout, player);
        Assert.Equal(DisconnectCause.ServerShutdown, player.LastDisconnectCause);
        Assert.Contains("[service] Service stopped.", program.Output);
        using (var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
            udp.Bind(new IPEndPoint(IPAddress.Loopback, port));
        var http = new TcpListener(IPAddress.Loopback, port + 1);
        http.Start();
        http.Stop();
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(StoredPrefs), JsonNode.Parse(File.ReadAllText(prefs))), File.ReadAllText(prefs));
        Assert.Equal(["prefs.json"], Directory.GetFiles(profile, "prefs.json*").Select(Path.GetFileName));
    }
}
