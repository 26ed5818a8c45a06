using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds.FaceToFace;

/// <summary>
/// A FaceToFace arena's race (track, tracker, change of car, respawn volumes, round flow) with the
/// game client and plain clients in one room, the switcher handing out the test vehicles.
/// </summary>
internal sealed class RaceRig : IDisposable
{
    public static readonly string[] Models = [Vehicles.TestVehicles.Car, Vehicles.TestVehicles.WheellessCar, Vehicles.TestVehicles.CarWithoutIgnoreCollider];

    public RaceRig(int others = 1, bool gameIsMaster = true)
    {
        Round = new RoundRig(others, gameIsMaster, mode: GameMode.FaceToFace);
        Switcher = World.FindFirst<FaceToFaceVehicleSwitcher>()!;
        Switcher.vehicles = [.. Models.Select(t => new VehiclePrefabSet { multiplayerPrefabName = t })];
        Switcher.defaultVehicle = new VehiclePrefabSet { multiplayerPrefabName = Vehicles.TestVehicles.WheellessCar };
        Round.Rig.Pump();
        Tracker = World.FindFirst<PathTracking>()!;
    }

    public RoundRig Round { get; }

    public World World => Round.World;

    public PathTracking Tracker { get; }

    public FaceToFaceVehicleSwitcher Switcher { get; }

    public IReadOnlyList<NetClient> Others => Round.Others;

    public SceneObject Upper => Tracker.upperCheckPoint!;

    public SceneObject Lower => Tracker.lowerCheckPoint!;

    public SceneObject Finish => Tracker.finishCheckPoint!;

    /// <summary>The game client's own car drives into a gate, as its body's entry reports it.</summary>
    public static void Enter(SceneObject vehicle, SceneObject gate) => gate.GetComponent<PathTrackingTrigger>()!.OnTriggerEnter(Body(vehicle));

    public static Collider Body(SceneObject vehicle) => vehicle.Transform.Find(VehicleParts.Body)!.Owner.GetComponent<Collider>()!;

    /// <summary>The game client's own car now, after any change.</summary>
    public SceneObject OwnCar()
    {
        Assert.True(Round.Vehicles.Registry.TryGetLocalGameObject(out var car), "the player has no car");
        return car;
    }

    public void Dispose() => Round.Dispose();
}
