using System.Diagnostics;
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Storage;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Bench;

/// <summary>
/// One run of the real game client, started as the desktop program starts it, with nineteen
/// rivals: the game presses Play, votes Mayhem and loads the arena with everybody in the room;
/// the rivals mark the arena loaded and create their cars; once the round has started, every car
/// drives round the ring. After a warm-up, each frame of the game client is timed and the bytes
/// it allocated counted; the rivals' frames and the service run between the game's frames,
/// outside what is measured.
/// </summary>
internal sealed class ArenaRun(IBenchNetwork network, string configUrl, BenchOptions options, LoggedProblems logged, AllocationSampler? sampler)
{
    public const double FrameSeconds = 1.0 / 60;
    public const int RivalCount = RingCourse.Places - 1;

    private readonly List<Rival> _rivals = [];
    private World _world = null!;
    private long _streams;
    private long _streamBytes;

    public RunResult Execute()
    {
        var previousStore = LocalStore.Current;
        _world = new World(network.Time);
        var host = GameHost.Start(_world, new GameHostOptions
        {
            Store = new MemoryKeyValueStore(),
            Transport = network.CreateGameTransport(),
            NetClock = network.Clock,
            Endpoint = network.GameEndpoint,
            ConfigAddress = new Uri(configUrl),
        });
        StreamDataHandler countStream = (_, _, _, data) =>
        {
            _streams++;
            _streamBytes += data.Length;
        };
        host.Client.StreamDataReceived += countStream;
        try
        {
            var player = _world.CreateObject("Bench Player").AddComponent<BenchPlayer>();
            var catalogue = VehicleCatalogue.Shipped;
            for (var place = 1; place <= RivalCount; place++)
            {
                var (transport, endpoint) = network.CreateRivalTransport();
                _rivals.Add(new Rival(place, catalogue[place % catalogue.Count], transport, network.Clock, network.Time, endpoint));
            }
            RunUntil("the game client in its room and every rival on the service", () => host.Client.InRoom && _rivals.TrueForAll(r => r.OnMaster));
            var room = host.Client.CurrentRoom!.Name;
            foreach (var rival in _rivals) rival.Join(room);
            RunUntil("every rival in the room", () => _rivals.TrueForAll(r => r.InRoom));
            RunUntil("the arena loaded with the player's car", () => _world.ActiveSceneName == GameScenes.Mayhem && player.Vehicle.IsAlive());
            foreach (var rival in _rivals) rival.EnterArena();
            RunUntil("the round started", () => _world.FindFirst<MayhemCore>() is { HasStartArrived: true });
            foreach (var rival in _rivals) rival.Drive();
            RunFor(options.WarmUpSeconds);
            return Measure(host);
        }
        finally
        {
            host.Client.StreamDataReceived -= countStream;
            logged.InRivals = true;
            foreach (var rival in _rivals) rival.Dispose();
            logged.InRivals = false;
            host.Shutdown();
            LocalStore.Current = previousStore;
        }
    }

    private RunResult Measure(GameHost host)
    {
        var frames = new FrameRecord((int)Math.Round(options.MeasuredSeconds / FrameSeconds));
        var gcBefore = Collections();
        var linkBefore = network.GameLink;
        var (streamsBefore, streamBytesBefore) = (_streams, _streamBytes);
        var outside = 0L;
        var clock = Stopwatch.StartNew();
        while (!frames.IsFull)
        {
            var outsideStart = GC.GetAllocatedBytesForCurrentThread();
            network.BeforeFrame();
            StepRivals();
            var sampledFrom = sampler is null ? 0 : DateTime.UtcNow.Ticks;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            _world.RunFrame();
            var end = Stopwatch.GetTimestamp();
            var allocatedAfter = GC.GetAllocatedBytesForCurrentThread();
            sampler?.AddFrame(sampledFrom, DateTime.UtcNow.Ticks);
            network.AfterFrame();
            frames.Add(start, end, allocatedAfter - allocatedBefore);
            outside += GC.GetAllocatedBytesForCurrentThread() - allocatedAfter + (allocatedBefore - outsideStart);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var gcAfter = Collections();
        var link = network.GameLink is { } after && linkBefore is { } before ? after - before : (LinkCount?)null;
        var streams = _streams - streamsBefore;
        return new RunResult(network.Name, frames, seconds, options.MeasuredSeconds,
            [gcAfter[0] - gcBefore[0], gcAfter[1] - gcBefore[1], gcAfter[2] - gcBefore[2]],
            outside / (double)frames.Count,
            streams / options.MeasuredSeconds,
            streams == 0 ? 0 : (_streamBytes - streamBytesBefore) / (double)streams,
            link,
            VehicleEntityManager.Instance?.Entities.Count ?? 0,
            CopyErrors(host));
    }

    /// <summary>How far each rival's copy in the game is from the rival's own car at this moment, in metres.</summary>
    private List<float> CopyErrors(GameHost host)
    {
        var session = NetworkSession.Of(_world);
        var errors = new List<float>();
        foreach (var rival in _rivals)
        {
            if (rival.Car?.GetComponent<NetworkView>() is not { } view || session.FindView(view.ViewId) is not { } copy) continue;
            errors.Add(Vector3.Distance(rival.Car.Transform.Position, copy.Owner.Transform.Position));
        }
        return errors;
    }

    private static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    private void Frame()
    {
        network.BeforeFrame();
        StepRivals();
        _world.RunFrame();
        network.AfterFrame();
    }

    private void StepRivals()
    {
        logged.InRivals = true;
        foreach (var rival in _rivals) rival.Step();
        logged.InRivals = false;
    }

    private void RunFor(double seconds)
    {
        for (var i = 0; i < Math.Round(seconds / FrameSeconds); i++) Frame();
    }

    private void RunUntil(string what, Func<bool> condition)
    {
        var limit = (int)Math.Round(options.StageTimeoutSeconds / FrameSeconds);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frame();
        }
        throw new TimeoutException($"not reached within {options.StageTimeoutSeconds} s of game time: {what}");
    }
}
