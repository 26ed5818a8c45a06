/*
 * Starts each scene in the catalog in a world without a window, steps it three times, and checks
 * its log and its main camera.
 */
using System.Numerics;
using Velkor.Desktop.Scenes;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Desktop.Tests.Scenes;

public class SceneCatalogTests
{
    public static TheoryData<string> SceneNames => new(SceneCatalog.Names);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_builds_and_runs_headless_without_complaint(string name)
    {
        // Capture starts before the world exists, so messages from construction and registration
        // count too.
        using var capture = LogCapture.Start();
        using var world = new World(new ManualTimeSource());
        SceneCatalog.RegisterAll(world.Scenes);

        world.Start(name);
        world.Step(1 / 60.0, 3);

        // Anything but Info fails, warnings included.
        Assert.DoesNotContain(capture.Entries, e => e.Level != LogLevel.Info);
        Assert.NotNull(world.MainCamera());
    }
}
