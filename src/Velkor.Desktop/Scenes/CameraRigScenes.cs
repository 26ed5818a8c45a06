using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// A car with its camera rig in the Mayhem arena, to look at the two views a player gets:
/// "camera-intro" plays the round's intro fly-in and holds it half way, "camera-chase" starts
/// behind the car on the gameplay camera with the driving controls on.
/// </summary>
public static class CameraRigScenes
{
    public const string IntroName = "camera-intro";
    public const string ChaseName = "camera-chase";

    /// <summary>Seconds into the intro at which "camera-intro" stops the clock.</summary>
    public const float IntroHoldSeconds = 0.8f;

    public static readonly Vector3 CarPosition = new(0, 0, -22);

    public static void BuildIntro(World world)
    {
        Build(world);
        world.CreateObject(nameof(IntroHold)).AddComponent<IntroHold>();
    }

    public static void BuildChase(World world)
    {
        var car = Build(world);
        DrivingControls.Create(world, car.GetComponent<VehicleController>()!.Input);
    }

    private static SceneObject Build(World world)
    {
        ArenaScenes.BuildMayhemPlace(world);
        var floor = world.CreateObject("Floor Collider");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(90, 1, 90);

        var settings = VehicleSettings.For(VehiclePreset.Sport);
        var car = world.CreateObject("Car");
        car.Transform.Position = CarPosition + Vector3.UnitY * (settings.WheelRadius + settings.SuspensionTravel - settings.WheelMountHeight);
        // Networked vehicles carry a view; outside a room it is this client's, so the rig is the local one.
        car.AddComponent<NetworkView>();
        VehicleFactory.Build(car, settings);
        VehicleCameraRig.AddTo(car.CreateChild(VehicleParts.Cameras));
        return car;
    }

    /// <summary>Starts the intro as a round's set-up does and stops the clock part way through it.</summary>
    private sealed class IntroHold : Behaviour
    {
        private double _start;

        protected override void OnFirstFrame()
        {
            LocalEvents.RaiseSetCamera(1);
            LocalEvents.RaiseToggleCinematicCamera(true, CinematicCamera.CinematicType.Starter);
            _start = World.Time.FrameTime;
        }

        protected override void OnFrame()
        {
            if (World.Time.FrameTime - _start >= IntroHoldSeconds) World.Time.TimeScale = 0;
        }
    }
}
