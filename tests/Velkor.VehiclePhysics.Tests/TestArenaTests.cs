/*
 * Starts the arena scene in a world with manual time and input, holds W and checks that the car
 * drives off with the main camera near it. Log capture begins before the world exists, so warnings
 * from building the scene also fail the test.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Input;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.VehiclePhysics.Tests;

public sealed class TestArenaTests
{
    [Fact]
    public void The_arena_scene_is_drivable_from_the_keyboard_with_the_camera_following()
    {
        using var capture = LogCapture.Start();
        using var world = new World(new ManualTimeSource());
        var keys = new ManualInputSource();
        world.GetSystem<InputSystem>().Source = keys;
        world.Scenes.Register(TestArena.SceneName, w => TestArena.Build(w));
        world.Start(TestArena.SceneName);
        // 25 steps of 0.02 make half a second for the car to settle before its start position is
        // read. The later 150 steps are three seconds of driving.
        world.Step(0.02, 25);

        var car = world.FindObject(TestArena.PlayerName)!.GetComponent<VehicleController>()!;
        var start = car.Body!.Position;
        keys.SetKey(Key.W, true);
        world.Step(0.02, 150);

        Assert.True(car.IsInitialized);
        Assert.True(car.ForwardSpeed > 10, $"speed {car.ForwardSpeed}");
        Assert.True(Vector3.Distance(start, car.Body.Position) > 15);
        var camera = Camera.Main(world)!;
        Assert.InRange(Vector3.Distance(camera.Transform.Position, car.Transform.Position), 4, 15);
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
    }
}
