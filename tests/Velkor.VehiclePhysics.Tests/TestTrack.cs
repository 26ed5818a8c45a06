using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Time;

namespace Velkor.VehiclePhysics.Tests;

/// <summary>
/// A world on a manual clock with a flat static floor whose top is at y = 0, stepped in 0.02 s
/// frames; tear-down fails the test on any error logged that it did not expect.
/// </summary>
internal sealed class TestTrack : IDisposable
{
    public const double Frame = 0.02;

    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();

    public TestTrack()
    {
        World = new World(new ManualTimeSource());
        var ground = World.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
    }

    public World World { get; }

    /// <summary>A vehicle of <paramref name="preset"/> dropped onto the floor at (x, z), facing +z turned by <paramref name="yaw"/> degrees.</summary>
    public VehicleController Spawn(VehiclePreset preset, float x = 0, float z = 0, float yaw = 0, float groundHeight = 0)
    {
        var settings = VehicleSettings.For(preset);
        var height = groundHeight + settings.WheelRadius + settings.SuspensionTravel - settings.WheelMountHeight;
        var root = VehicleFactory.Create(World, settings, new Vector3(x, height, z), Rotations.Euler(0, yaw, 0));
        return root.GetComponent<VehicleController>()!;
    }

    /// <summary>A static box (a ramp when pitched) with its own pose.</summary>
    public SceneObject AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var box = World.CreateObject("Box");
        box.Transform.SetPositionAndRotation(center, rotation);
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    public void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        World.Step(Frame, frames);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> pass; returns the seconds taken, or null.</summary>
    public double? RunUntil(Func<bool> done, double maxSeconds)
    {
        var frames = (int)Math.Round(maxSeconds / Frame);
        for (var i = 1; i <= frames; i++)
        {
            World.Step(Frame);
            if (done()) return i * Frame;
        }
        return null;
    }

    public void Dispose()
    {
        using (_errors) World.Dispose();
    }
}
