using Velkor.Engine.Time;
using Velkor.Net;

namespace Velkor.Bench.Mayhem;

/// <summary>
/// The service on the in-memory loopback transport, polled between frames, on clocks that move
/// by exactly one frame per frame: every run sends and receives the same messages in the same frames.
/// </summary>
public sealed class BenchLoopback : IBenchNetwork
{
    private const string ServerEndpoint = "service";

    private readonly ManualTimeSource _time = new();
    private readonly ManualClock _clock = new(100);
    private readonly LoopbackNetwork _network = new();
    private readonly NetServer _server;

    public BenchLoopback() => _server = new NetServer(_network.CreateServer(ServerEndpoint), _clock);

    public string Name => "in-memory loopback";

    public ITimeSource Time => _time;

    public INetClock Clock => _clock;

    public string GameEndpoint => ServerEndpoint;

    public LinkCount? GameLink => null;

    public IClientTransport CreateGameTransport() => _network.CreateClient();

    public (IClientTransport Transport, string Endpoint) CreateRivalTransport() => (_network.CreateClient(), ServerEndpoint);

    public void BeforeFrame() => _server.Poll();

    public void AfterFrame()
    {
        _network.Step();
        _time.Advance(MayhemMatch.FrameSeconds);
        _clock.Advance(MayhemMatch.FrameSeconds);
    }

    public void Dispose() => _server.Dispose();
}
