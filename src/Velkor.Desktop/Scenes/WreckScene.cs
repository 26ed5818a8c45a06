using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// A car blowing up in the Mayhem arena, seen from close by: "wreck" blows up a fresh car every
/// few seconds, sound included; "wreck-hold" blows one up and stops the clock in the middle of
/// the fireball, for a still picture.
/// </summary>
public static class WreckScene
{
    public const string Name = "wreck";
    public const string HoldName = "wreck-hold";
    public const string Vehicle = "Phantom";

    public static readonly Vector3 CarPlace = new(0, 0, -26);

    /// <summary>Game seconds into the wreck at which "wreck-hold" stops the clock.</summary>
    public const float HoldSeconds = 0.3f;

    public static void Build(World world) => Stage(world).AddComponent<Loop>();

    public static void BuildHold(World world) => Stage(world).AddComponent<Hold>();

    // The arena, the wreck's manager as an arena has it, and the camera in close; the object returned carries the scene's driver.
    private static SceneObject Stage(World world)
    {
        ArenaScenes.BuildMayhemPlace(world);
        ShowcaseSetup.Prepare(world);
        var manager = ArenaScenes.AddWreckManager(world).Owner;
        var camera = world.FindObject("Main Camera")!.Transform;
        camera.Position = CarPlace + new Vector3(-5.5f, 3f, -7.5f);
        camera.LookAt(CarPlace + new Vector3(0, 1.5f, 0));
        return manager;
    }

    private static SceneObject PlaceCar(World world)
    {
        var entry = ShowcaseSetup.Prepare(world).First(e => e.Set.vehicleName == Vehicle);
        return ShowcaseSetup.PlaceAtRest(world, entry, CarPlace, Rotations.Euler(0, 70, 0));
    }

    /// <summary>A car stands for a moment, blows up, and its wreck gives way to the next car.</summary>
    private sealed class Loop : Behaviour
    {
        private const float Standing = 1.2f;
        private const float Cycle = 5.5f;

        private SceneObject? _car;
        private double _cycleStart;
        private bool _wrecked;

        protected override void OnFirstFrame() => NextCar();

        protected override void OnFrame()
        {
            var elapsed = World.Time.FrameTime - _cycleStart;
            if (!_wrecked && elapsed >= Standing && _car.IsAlive())
            {
                _wrecked = true;
                // As the dying player's own car: the bus hears the death and the sound plays here.
                GetComponent<VehicleDeathManager>()!.StartWreck(_car, isLocalPlayer: true);
            }
            else if (elapsed >= Cycle)
            {
                NextCar();
            }
        }

        private void NextCar()
        {
            if (_car.IsAlive()) World.Destroy(_car);
            _car = PlaceCar(World);
            _cycleStart = World.Time.FrameTime;
            _wrecked = false;
        }
    }

    /// <summary>Blows the car up once the window has drawn a few frames, and stops the clock part way through.</summary>
    private sealed class Hold : Behaviour
    {
        private const int SettleFrames = 3;

        private SceneObject? _car;
        private int _frames;
        private double? _wreckStart;

        protected override void OnFirstFrame() => _car = PlaceCar(World);

        protected override void OnFrame()
        {
            if (_wreckStart is { } start)
            {
                if (World.Time.FrameTime - start >= HoldSeconds) World.Time.TimeScale = 0;
                return;
            }
            if (++_frames < SettleFrames || !_car.IsAlive()) return;
            _wreckStart = World.Time.FrameTime;
            GetComponent<VehicleDeathManager>()!.StartWreck(_car, isLocalPlayer: false);
        }
    }
}
