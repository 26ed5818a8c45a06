/*
 * Drives a real vehicle with the Autopilot behaviour through the physics and checks where the car
 * ends up, how it gets round or stays behind a wall, and what the autopilot does once its car or
 * its world is gone. Each test builds its own world, adds the autopilot, and only then raises the
 * local-vehicle-spawned event, through which the autopilot gets its car. After that nothing moves
 * unless the test steps the world, so durations are counted in frames, not real time.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Engine.Time;
using Velkor.TestClient;
using Velkor.VehiclePhysics;
using Xunit.Abstractions;

namespace Velkor.Game.Tests.TestClient;

/// <summary>The autopilot driving a real car on a flat floor, on a hand-stepped clock.</summary>
public sealed class AutopilotDrivingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Simulated seconds per step; step counts below rest on it, for example 150 steps make 3 s.
    /// </summary>
    private const double Frame = 0.02;

    /// <summary>
    /// The car starts at the origin facing +z, so the points lie ahead to either side, square to
    /// the side at (30, 0) and almost straight behind at (-4, -30).
    /// </summary>
    [Theory]
    [InlineData(-20, 30)]
    [InlineData(25, 20)]
    [InlineData(30, 0)]
    [InlineData(-4, -30)]
    public void Takes_the_spawned_car_to_the_point_and_stops_there(float x, float z)
    {
        using var world = new World(new ManualTimeSource());
        var floor = world.CreateObject("Floor");
        // The box is 1 high, so centring it at y = -0.5 puts its top at y = 0, the level the spawn
        // height is worked out from.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var settings = VehicleSettings.For(VehiclePreset.Sport);
        // This height puts the wheel mounts one wheel radius plus the full suspension travel above
        // the floor.
        var car = VehicleFactory.Create(world, settings, new Vector3(0, settings.WheelRadius + settings.SuspensionTravel - settings.WheelMountHeight, 0), Quaternion.Identity);
        var autopilot = world.CreateObject("Autopilot").AddComponent<Autopilot>();
        autopilot.Goal = AutopilotGoal.At(x, z);
        var target = new Vector2(x, z);

        LocalEvents.RaiseLocalVehicleSpawned(car);
        var controller = car.GetComponent<VehicleController>()!;
        Assert.Same(controller, autopilot.Vehicle);
        // Stops at the first frame inside the arrival radius, when the car may still be rolling;
        // hence the further 150 steps before its pose is judged.
        var arrivedAfter = RunUntil(world, () => Vector2.Distance(Autopilot.PoseOf(controller).Position, target) <= autopilot.Law.ArrivalRadius, 30);
        world.Step(Frame, 150);

        var pose = Autopilot.PoseOf(controller);
        output.WriteLine($"arrived after {arrivedAfter} s; 3 s later {Vector2.Distance(pose.Position, target):0.00} m off at {pose.ForwardSpeed:0.00} m/s");
        // Checked after the output is written, so a failing run still reports its distance and
        // speed; null means 30 s passed without arrival.
        Assert.NotNull(arrivedAfter);
        Assert.InRange(Vector2.Distance(pose.Position, target), 0, autopilot.Law.LeaveRadius);
        // Forward speed is negative when rolling backwards, so its size is compared.
        Assert.InRange(MathF.Abs(pose.ForwardSpeed), 0, autopilot.Law.StandstillSpeed);
        Assert.True(controller.Gear >= 0, $"left in gear {controller.Gear}");
    }

    [Fact]
    public void A_car_held_up_by_a_block_on_its_way_backs_off_and_goes_round_it()
    {
        using var world = new World(new ManualTimeSource());
        // A wall 4 wide covers x = -2 to 2 and leaves open floor on both sides.
        var (autopilot, controller) = CarBehindWall(world, wallWidth: 4);
        var target = autopilot.Goal.Point!.Value;

        var arrivedAfter = RunUntil(world, () => Vector2.Distance(Autopilot.PoseOf(controller).Position, target) <= autopilot.Law.ArrivalRadius, 30);

        output.WriteLine($"arrived after {arrivedAfter} s");
        Assert.NotNull(arrivedAfter);
    }

    [Fact]
    public void A_car_in_a_dead_end_backs_off_now_and_then_but_never_reverses_for_long()
    {
        using var world = new World(new ManualTimeSource());
        // Here the wall covers x = -50 to 50. The side blocks leave 9 m between them (x = -4.5 to
        // 4.5) and run from z = -30 to 12, where they meet the wall.
        var (_, controller) = CarBehindWall(world, wallWidth: 100);
        // The sides of a corridor up to the wall: every way round it is shut.
        foreach (var x in new[] { -5f, 5f }) Block(world, new Vector3(x, 1.5f, -9), new Vector3(1, 3, 42));

        // Holds the length of each finished run of frames in reverse gear, while reversing adds up
        // the current one: 50 frames in reverse, then a forward one, add a single entry of about
        // 1.00.
        var reverseStretches = new List<double>();
        var reversing = 0.0;
        for (var t = 0.0; t < 20; t += Frame)
        {
            world.Step(Frame);
            if (controller.Gear < 0)
            {
                reversing += Frame;
                continue;
            }
            if (reversing > 0) reverseStretches.Add(reversing);
            reversing = 0;
        }

        output.WriteLine($"reversed {reverseStretches.Count} times: {string.Join(", ", reverseStretches.Select(r => r.ToString("0.00")))} s; still {reversing:0.00} s");
        // Counts finished stretches only; one still open when the loop ends is left out here but
        // appended for the length check below.
        Assert.True(reverseStretches.Count >= 3, $"it backed off only {reverseStretches.Count} times");
        // A back-off, and the braking out of it before the gearbox selects a forward gear again.
        Assert.All(reverseStretches.Append(reversing), r => Assert.InRange(r, 0, new StuckRecovery().ReverseSeconds + 0.5));
        // The pose is a point on the ground plane whose Y is world z, so the car must end between
        // its start at 0 and the wall at 12.
        Assert.InRange(Autopilot.PoseOf(controller).Position.Y, 0, 12);
    }

    [Fact]
    public void After_its_car_is_gone_it_idles_and_once_removed_it_takes_no_later_car()
    {
        using var log = LogCapture.Start();
        // Declared outside the first world's block so it can still be examined after that world is
        // disposed.
        Autopilot autopilot;
        using (var world = new World(new ManualTimeSource()))
        {
            var car = VehicleFactory.Create(world, VehiclePreset.Sport, Vector3.Zero, Quaternion.Identity);
            autopilot = world.CreateObject("Autopilot").AddComponent<Autopilot>();
            autopilot.Goal = AutopilotGoal.At(0, 50);
            LocalEvents.RaiseLocalVehicleSpawned(car);
            world.Destroy(car);
            // These frames run the autopilot with its car already destroyed; anything it logs as
            // an error or exception fails the test at the end.
            world.Step(Frame, 3);
        }

        using var later = new World(new ManualTimeSource());
        // The event is static and reaches across worlds: an autopilot still subscribed after its
        // world's disposal would take this car, and its Vehicle would be alive below.
        LocalEvents.RaiseLocalVehicleSpawned(VehicleFactory.Create(later, VehiclePreset.Sport, Vector3.Zero, Quaternion.Identity));

        Assert.False(autopilot.Vehicle.IsAlive());
        Assert.Empty(log.Messages(LogLevel.Exception));
        Assert.Empty(log.Errors);
    }

    /// <summary>A car at the origin facing +z, a wall across its way 12 m ahead, and the autopilot driving it to a point behind the wall.</summary>
    private static (Autopilot, VehicleController) CarBehindWall(World world, float wallWidth)
    {
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        Block(world, new Vector3(0, 1.5f, 12), new Vector3(wallWidth, 3, 1));
        var settings = VehicleSettings.For(VehiclePreset.Sport);
        var car = VehicleFactory.Create(world, settings, new Vector3(0, settings.WheelRadius + settings.SuspensionTravel - settings.WheelMountHeight, 0), Quaternion.Identity);
        var autopilot = world.CreateObject("Autopilot").AddComponent<Autopilot>();
        // The goal lies straight behind the wall, so the direct line from the origin is always
        // blocked at x = 0.
        autopilot.Goal = AutopilotGoal.At(0, 40);
        LocalEvents.RaiseLocalVehicleSpawned(car);
        return (autopilot, car.GetComponent<VehicleController>()!);
    }

    private static void Block(World world, Vector3 at, Vector3 size)
    {
        var block = world.CreateObject("Block");
        block.Transform.Position = at;
        block.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Returns the simulated time of the first frame after which the condition holds, or null when
    /// time runs out. The condition is tested only after a step, so the least result is 0.02; 30 s
    /// allows 1500 frames.
    /// </summary>
    private static double? RunUntil(World world, Func<bool> done, double maxSeconds)
    {
        for (var i = 1; i <= (int)(maxSeconds / Frame); i++)
        {
            world.Step(Frame);
            if (done()) return i * Frame;
        }
        return null;
    }
}
