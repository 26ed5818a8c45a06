using System.Numerics;
using Velkor.Engine;
using Velkor.Game.Tests.Core;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Vehicles;

/// <summary>
/// A game world in an arena-like scene (the relay, the player status service, the vehicle
/// registry, a floor and the test vehicle templates) in a room with plain clients, on the
/// loopback rig's hand-stepped clocks. Given an <c>arena</c> builder, the world starts on that
/// scene with the game's start-up hooks, as the game does, before the rest is added.
/// </summary>
internal sealed class VehicleRig : IDisposable
{
    public const string ArenaScene = "Arena";

    public VehicleRig(GameMode mode = GameMode.Mayhem, Action<World>? arena = null)
    {
        RelayRig.UseMode(mode);
        if (arena is not null)
        {
            World.Scenes.Register(ArenaScene, arena);
            World.Start(ArenaScene, typeof(VehicleGameplay).Assembly);
        }
        TestVehicles.Register(World);
        Relay = Rig.Add<PhotonEventRelay>("Relay");
        Status = Rig.Add<PlayerStatusManager>("Status");
        Registry = Rig.Add<VehicleEntityManager>("Registry");
        TestVehicles.AddFloor(World);
        Rig.Pump();
    }

    public RelayRig Rig { get; } = new();

    public World World => Rig.World;

    public PhotonEventRelay Relay { get; }

    public PlayerStatusManager Status { get; }

    public VehicleEntityManager Registry { get; }

    public NetworkSession Session => NetworkSession.Of(World);

    public int LocalActor => Rig.LocalActor;

    /// <summary>The game client and <paramref name="others"/> plain clients in one room, the game client first (and master).</summary>
    public List<NetClient> FillRoom(int others)
    {
        Rig.JoinGame();
        for (var i = 0; i < others; i++) Rig.JoinOther($"p{i + 1}");
        Rig.Settle();
        return [.. Rig.Others];
    }

    /// <summary>The game client's own networked vehicle, settled on every client.</summary>
    public SceneObject SpawnOwn(string template = TestVehicles.Car, Vector3? at = null, params object?[] data)
    {
        var vehicle = Session.Instantiate(template, at ?? Vector3.Zero, Quaternion.Identity, data.Length == 0 ? [0] : data)!;
        Rig.Settle();
        return vehicle;
    }

    /// <summary>A second vehicle of the game client, far from the first, standing in for another player's.</summary>
    public VehicleHealthManager SpawnOwnElsewhere()
    {
        var vehicle = World.Templates.Instantiate(TestVehicles.WheellessCar, new Vector3(50, 0.6f, 50), Quaternion.Identity)!;
        return vehicle.GetComponent<VehicleHealthManager>()!;
    }

    /// <summary>A plain client's vehicle as the game world builds its copy (null when the world removed it).</summary>
    public SceneObject SpawnOf(NetClient owner, string template = TestVehicles.Car, Vector3? at = null, params object?[] data) =>
        Session.FindView(SpawnViewOf(owner, template, at, data))!.Owner;

    /// <summary>A plain client makes a vehicle; its view id.</summary>
    public int SpawnViewOf(NetClient owner, string template = TestVehicles.Car, Vector3? at = null, params object?[] data)
    {
        var record = owner.Instantiate(template, at ?? Vector3.Zero, Quaternion.Identity, data.Length == 0 ? [0] : data)!;
        Rig.Settle();
        return record.ViewId;
    }

    /// <summary>The game client's own vehicle takes <paramref name="damage"/>, as its client reports a crash; settled everywhere.</summary>
    public void DamageOwn(SceneObject vehicle, float damage)
    {
        Session.RaiseEvent(GameKeys.Events.DAMAGE_EVENT_CODE, new object[] { vehicle.GetComponent<NetworkView>()!.ViewId, damage },
            EventReceivers.Targets, targetActors: [LocalActor]);
        Rig.Settle();
    }

    /// <summary>The wreck manager, as an arena has it, with the explosion template it plays.</summary>
    public VehicleDeathManager AddWreckManager()
    {
        DeathExplosion.Register(World);
        return ArenaScenes.AddWreckManager(World);
    }

    public void Dispose() => Rig.Dispose();
}
