using Velkor.Engine;
using Velkor.Engine.Storage;
using Velkor.Net;

namespace Velkor.Bench.Mayhem;

/// <summary>
/// The real game client, started as the desktop program starts it, in a Mayhem round with
/// nineteen rivals: the game presses Play, votes Mayhem and loads the arena with everybody in the
/// room; the rivals mark the arena loaded and create their cars; once the round has started,
/// every car drives round the ring. A frame of the match is the rivals' frames and the service
/// around one frame of the game client, so a bench can time the game's part alone.
/// </summary>
public sealed class MayhemMatch : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;
    public const int RivalCount = RingCourse.Places - 1;

    private readonly IBenchNetwork _network;
    private readonly LoggedProblems _logged;
    private readonly double _stageTimeoutSeconds;
    private readonly List<Rival> _rivals = [];
    private readonly IKeyValueStore _previousStore;
    private bool _disposed;

    /// <param name="prepare">Runs on the game's world before the game starts in it: what a host sets up for drawing.</param>
    public MayhemMatch(IBenchNetwork network, string configUrl, double stageTimeoutSeconds, LoggedProblems logged, Action<World>? prepare = null)
    {
        _network = network;
        _logged = logged;
        _stageTimeoutSeconds = stageTimeoutSeconds;
        _previousStore = LocalStore.Current;
        World = new World(network.Time);
        prepare?.Invoke(World);
        Host = GameHost.Start(World, new GameHostOptions
        {
            Store = new MemoryKeyValueStore(),
            Transport = network.CreateGameTransport(),
            NetClock = network.Clock,
            Endpoint = network.GameEndpoint,
            ConfigAddress = new Uri(configUrl),
        });
    }

    public World World { get; }

    public GameHost Host { get; }

    public IReadOnlyList<Rival> Rivals => _rivals;

    /// <summary>Plays up to the start of the round with every car on the ring, driving.</summary>
    public void PlayToRound()
    {
        var player = World.CreateObject("Bench Player").AddComponent<BenchPlayer>();
        var catalogue = VehicleCatalogue.Shipped;
        for (var place = 1; place <= RivalCount; place++)
        {
            var (transport, endpoint) = _network.CreateRivalTransport();
            _rivals.Add(new Rival(place, catalogue[place % catalogue.Count], transport, _network.Clock, _network.Time, endpoint));
        }
        RunUntil("the game client in its room and every rival on the service", () => Host.Client.InRoom && _rivals.TrueForAll(r => r.OnMaster));
        var room = Host.Client.CurrentRoom!.Name;
        foreach (var rival in _rivals) rival.Join(room);
        RunUntil("every rival in the room", () => _rivals.TrueForAll(r => r.InRoom));
        RunUntil("the arena loaded with the player's car", () => World.ActiveSceneName == GameScenes.Mayhem && player.Vehicle.IsAlive());
        foreach (var rival in _rivals) rival.EnterArena();
        RunUntil("the round started", () => World.FindFirst<MayhemCore>() is { HasStartArrived: true });
        foreach (var rival in _rivals) rival.Drive();
    }

    /// <summary>One whole frame: the service, the rivals, the game client, and time moving on.</summary>
    public void Frame()
    {
        BeforeGameFrame();
        World.RunFrame();
        AfterGameFrame();
    }

    /// <summary>What comes before the game client's frame: the service takes what arrived, and the rivals run theirs.</summary>
    public void BeforeGameFrame()
    {
        _network.BeforeFrame();
        _logged.InRivals = true;
        foreach (var rival in _rivals) rival.Step();
        _logged.InRivals = false;
    }

    /// <summary>What comes after the game client's frame: messages move on and time passes.</summary>
    public void AfterGameFrame() => _network.AfterFrame();

    public void RunFor(double seconds)
    {
        for (var i = 0; i < Math.Round(seconds / FrameSeconds); i++) Frame();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _logged.InRivals = true;
        foreach (var rival in _rivals) rival.Dispose();
        _logged.InRivals = false;
        Host.Shutdown();
        LocalStore.Current = _previousStore;
    }

    private void RunUntil(string what, Func<bool> condition)
    {
        var limit = (int)Math.Round(_stageTimeoutSeconds / FrameSeconds);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frame();
        }
        throw new TimeoutException($"not reached within {_stageTimeoutSeconds} s of game time: {what}");
    }
}
