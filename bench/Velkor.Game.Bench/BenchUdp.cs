using System.Diagnostics;
using Velkor.Bench.Mayhem;
using Velkor.Engine.Time;
using Velkor.Net;

namespace Velkor.Game.Bench;

/// <summary>
/// The real service over UDP on loopback, on wall-clock time. The game client has a transport
/// of its own, as the desktop program does, linked through a <see cref="CountingUdpRelay"/>; the
/// rivals' transports have no threads and send when the bench updates them after each frame,
/// so that nineteen players do not bring nineteen send threads. Frames are paced at the game's
/// rate, as the test client paces them.
/// </summary>
internal sealed class BenchUdp : IBenchNetwork
{
    private readonly WallClockTimeSource _time = new();
    private readonly WallClock _clock = new();
    private readonly CountingUdpRelay _relay;
    private readonly string _serviceEndpoint;
    private readonly List<UdpClientTransport> _rivals = [];
    private readonly Stopwatch _pace = Stopwatch.StartNew();
    private TimeSpan _lastUpdate;
    private TimeSpan _nextFrame;

    public BenchUdp(int servicePort)
    {
        _serviceEndpoint = $"127.0.0.1:{servicePort}";
        _relay = new CountingUdpRelay(servicePort);
    }

    public string Name => "UDP on loopback";

    public ITimeSource Time => _time;

    public INetClock Clock => _clock;

    public string GameEndpoint => _relay.Endpoint;

    public LinkCount? GameLink => _relay.Count;

    public IClientTransport CreateGameTransport() => new UdpClientTransport();

    public (IClientTransport Transport, string Endpoint) CreateRivalTransport()
    {
        var transport = UdpClientTransport.CreateManual();
        _rivals.Add(transport);
        return (transport, _serviceEndpoint);
    }

    public void BeforeFrame()
    {
    }

    public void AfterFrame()
    {
        var now = _pace.Elapsed;
        var elapsedMs = (float)(now - _lastUpdate).TotalMilliseconds;
        _lastUpdate = now;
        foreach (var rival in _rivals) rival.Update(elapsedMs);
        _nextFrame += TimeSpan.FromSeconds(MayhemMatch.FrameSeconds);
        var wait = _nextFrame - _pace.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        else _nextFrame = _pace.Elapsed;
    }

    public void Dispose() => _relay.Dispose();
}
