using Velkor.Engine.Logging;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Core;

/// <summary>
/// A world on a manual clock that checks, on tear-down, that nothing was left behind and that
/// nothing logged an error the test did not expect.
/// </summary>
internal sealed class WorldFixture : IDisposable
{
    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();

    public WorldFixture()
    {
        World = new World(Clock);
    }

    public ManualTimeSource Clock { get; } = new();

    public World World { get; }

    public List<string> Lines => World.GetSystem<Recorder>().Lines;

    public void Dispose()
    {
        using (_errors)
        {
            var objects = World.AllObjects();
            World.Dispose();
            Assert.All(objects, o => Assert.True(o.IsDestroyed, $"'{o.Name}' survived tear-down"));
            Assert.All(objects.SelectMany(o => o.Components), c => Assert.True(c.IsDestroyed, $"{c} survived tear-down"));
            Assert.Empty(World.RootObjects);
            Assert.Equal(0, World.RoutineCount);
        }
    }
}
