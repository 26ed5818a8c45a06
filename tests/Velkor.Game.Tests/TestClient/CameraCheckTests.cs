/*
 * Takes a world through a handover from an arena camera to a gameplay camera and compares the
 * lines CameraCheck writes with the exact expected sequence.
 */
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class CameraCheckTests
{
    [Fact]
    public void Reports_the_camera_and_listener_on_at_each_change_and_a_violation_when_there_are_not_exactly_one_of_each()
    {
        using var world = new World(new ManualTimeSource());
        var lines = new ReportedLines();
        world.CreateObject("Probe").AddComponent<CameraCheck>().ReportTo(lines.Writer);
        var arena = MainCamera(world, "Arena");
        // One camera and no listener yet, which gives the first violation.
        world.Step(0.02);
        arena.Owner.AddComponent<AudioListener>();
        // Three frames in an unchanged state must yield one line, since only changes are reported.
        world.Step(0.02, 3);
        var rig = world.CreateObject("Car").CreateChild("Cameras");
        var gameplay = MainCamera(world, "Gameplay Camera");
        gameplay.Transform.SetParent(rig.Transform);
        // Both tagged cameras are on during this frame, giving the violation with two cameras.
        world.Step(0.02);
        // Camera and listener change over without a step in between, so no half-finished state is
        // seen and the next line is 1 and 1.
        arena.Enabled = false;
        arena.Owner.GetComponent<AudioListener>()!.Enabled = false;
        gameplay.Owner.AddComponent<AudioListener>();
        world.Step(0.02, 3);
        // The expected list has no line for this camera: without the main camera tag it does not
        // count.
        world.CreateObject("Untagged").AddComponent<Camera>();
        world.Step(0.02);

        Assert.Equal(
        [
            (Milestone.CameraViolation, 1, 0, "cameras [Arena], listeners []"),
            (Milestone.MainCamera, 1, 1, "cameras [Arena], listeners [Arena]"),
            (Milestone.CameraViolation, 2, 1, "cameras [Arena, Car/Cameras/Gameplay Camera], listeners [Arena]"),
            (Milestone.MainCamera, 1, 1, "cameras [Car/Cameras/Gameplay Camera], listeners [Car/Cameras/Gameplay Camera]"),
        ], lines.Read().Select(l => (l.Event, l.Cameras!.Value, l.Listeners!.Value, l.Message)));
    }

    private static Camera MainCamera(World world, string name)
    {
        var obj = world.CreateObject(name);
        obj.Tag = Tags.MainCamera;
        return obj.AddComponent<Camera>();
    }
}
