using System.Diagnostics;
using System.Text.Json;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Time;
using Velkor.RemoteConfig;

namespace Velkor.Game.Tests.Core;

/// <summary>
/// A main-menu world on a hand-stepped clock and a default remote configuration client that
/// serves a document held in memory. The client does its work on pool threads, so waiting
/// for it means running frames until a condition holds, within a generous real-time limit.
/// Tear-down fails the test on any error logged that it did not expect.
/// </summary>
internal sealed class RemoteConfigRig : IDisposable
{
    public const string SceneName = "Menu";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();

    public RemoteConfigRig(IReadOnlyDictionary<string, object>? document, bool installClient = true)
    {
        Source = new InMemoryConfigSource(document is null ? null : JsonSerializer.Serialize(document));
        if (installClient)
            RemoteConfigService.Install(new RemoteConfigClient(new RemoteConfigClientOptions { Source = Source }));
    }

    public InMemoryConfigSource Source { get; }

    public World World { get; } = new(new ManualTimeSource());

    public void Start(Action<World> build)
    {
        World.Scenes.Register(SceneName, build);
        World.Start(SceneName);
    }

    public void RunUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience) Assert.Fail($"Condition not reached within {Patience.TotalSeconds} s.");
            World.Step(0.02);
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        using (_errors)
        {
            World.Dispose();
            RemoteConfigService.Install(null);
        }
    }
}
