/*
 * Tests the trigger volumes of a level: kill zones, out-of-bounds zones, portals and stunt zones.
 * Volume builds a trigger box carrying the component under test, then Drop or Teleport moves a car
 * through it while the rig pumps physics and network together. Eliminations are counted on another
 * client through EliminationWrites, so the tests see what really crossed the network, and Drop
 * settles the traffic before anything is asserted.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Game.Tests.Vehicles;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Rounds;

public sealed class LevelVolumeTests
{
    /// <summary>
    /// Far below the spawn height, so a car meets the volume only when a test puts it there.
    /// </summary>
    private static readonly Vector3 Deep = new(0, -40, 0);

    /// <summary>
    /// A car whose every collider drops into a kill volume, over several steps, is eliminated by
    /// the master with one write: the echo of the first comes back only after the others entered.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_master_eliminates_a_car_in_a_kill_volume_once(bool own)
    {
        using var rig = new VehicleRig(GameMode.ColorDash);
        var others = rig.FillRoom(2);
        Volume<DeathTriggerZone>(rig.World, Deep, new Vector3(40, 6, 40));
        var car = own ? rig.SpawnOwn(TestVehicles.WheellessCar) : rig.SpawnOf(others[0], TestVehicles.WheellessCar);
        var actor = car.GetComponent<NetworkView>()!.OwnerActor;
        var writes = EliminationWrites(others[1], actor);

        // Drop adds 4 to this height, so the car starts at -31. The volume is 6 high around -40
        // and its top lies at -37, so the car is clear of it at first and enters on the way down.
        Drop(rig, car, Deep + Vector3.UnitY * 5);

        Assert.Single(writes);
        Assert.False(rig.Status.IsPlayerActive(actor));
    }

    /// <summary>
    /// The game client joins last and so is not master while the car falls, and must write nothing.
    /// The car is not dropped again after the handover, so what this client saw earlier has to be
    /// enough for the elimination.
    /// </summary>
    [Fact]
    public void A_car_seen_falling_while_another_client_was_master_is_eliminated_when_this_one_takes_over()
    {
        using var rig = new VehicleRig(GameMode.ColorDash);
        var master = rig.Rig.JoinOther("master");
        var faller = rig.Rig.JoinOther("faller");
        rig.Rig.JoinGame();
        rig.Rig.Settle();
        Volume<DeathTriggerZone>(rig.World, Deep, new Vector3(40, 6, 40));
        var car = rig.SpawnOf(faller, TestVehicles.WheellessCar);
        var writes = EliminationWrites(master, faller.LocalPlayer.ActorNumber);

        Drop(rig, car, Deep + Vector3.UnitY * 5);
        Assert.Empty(writes);
        master.SetMasterClient(rig.LocalActor);
        rig.Rig.Settle();

        Assert.Single(writes);
        Assert.False(rig.Status.IsPlayerActive(faller.LocalPlayer.ActorNumber));
    }

    [Fact]
    public void After_round_over_a_kill_volume_eliminates_nobody()
    {
        using var rig = new VehicleRig(GameMode.ColorDash);
        var others = rig.FillRoom(2);
        Volume<DeathTriggerZone>(rig.World, Deep, new Vector3(40, 6, 40));
        var car = rig.SpawnOf(others[0], TestVehicles.WheellessCar);
        var writes = EliminationWrites(others[1], others[0].LocalPlayer.ActorNumber);

        // Raised before the drop, so the car reaches the volume with the round already over.
        LocalEvents.RaiseRoundOver();
        Drop(rig, car, Deep + Vector3.UnitY * 5);

        Assert.Empty(writes);
    }

    /// <summary>
    /// The local car gone out of bounds vanishes and its player spectates; in the last-one-standing
    /// modes the master also eliminates that player, so the round can still end.
    /// </summary>
    [Theory]
    [InlineData(GameMode.ColorDash, true)]
    [InlineData(GameMode.Mayhem, true)]
    [InlineData(GameMode.FaceToFace, false)]
    public void A_car_out_of_bounds_vanishes_and_its_player_spectates(GameMode mode, bool eliminated)
    {
        using var rig = new VehicleRig(mode);
        var others = rig.FillRoom(2);
        Volume<GODisableTrigger>(rig.World, Deep, new Vector3(40, 6, 40));
        var car = rig.SpawnOwn(TestVehicles.WheellessCar);
        var spectating = 0;
        Action onSpectate = () => spectating++;
        // The event is static, so the handler is removed in the finally block even when the drop
        // throws.
        LocalEvents.EnterObserverMode += onSpectate;
        try
        {
            Drop(rig, car, Deep);
        }
        finally
        {
            LocalEvents.EnterObserverMode -= onSpectate;
        }

        Assert.False(car.ActiveSelf);
        Assert.Equal(1, spectating);
        Assert.Equal(!eliminated, rig.Status.IsPlayerActive(rig.LocalActor));
        // Reads the property from each other client's own copy of the room. The pattern "is true"
        // counts a missing value as not eliminated, which is the case expected in FaceToFace.
        Assert.All(others, o => Assert.Equal(eliminated, o.CurrentRoom!.GetPlayer(rig.LocalActor)!.CustomProperties[GameKeys.Player.ELIMINATED] is true));
    }

    /// <summary>
    /// The car enters with velocity (6, 0, 8), a speed of 10. The exit is turned 90 degrees and
    /// faces along X, so the car must leave at (10, 0, 0): the speed is kept, the direction is
    /// replaced and the spin is cleared.
    /// </summary>
    [Fact]
    public void A_car_leaves_the_exit_portal_along_its_facing_at_its_speed_and_is_not_sent_back_at_once()
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        var (entry, exit) = Portals(rig.World, new Vector3(-20, 0, 0), new Vector3(20, 0, 10), exitYaw: 90);
        var car = rig.SpawnOwn(TestVehicles.WheellessCar, new Vector3(-30, 0.6f, 0));
        var body = car.GetComponent<RigidBody>()!;
        // Without gravity, the height and velocity checks below depend on the portal alone.
        body.UseGravity = false;
        body.Position = entry.Transform.Position + new Vector3(-1, 1.5f, 0);
        body.Velocity = new Vector3(6, 0, 8);
        body.AngularVelocity = new Vector3(0, 2, 0);

        rig.Rig.Pump(2);
        // The car appears one unit in front of the exit and half a unit up, clear of the half-unit
        // depth of its opening.
        Assert.True(Vector3.Distance(body.Position, exit.Transform.Position + new Vector3(1, 0.5f, 0)) < 0.5f, $"the car is at {body.Position}");
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), body.Rotation) < 1);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), body.Velocity) < 0.3f, $"the car moves at {body.Velocity}");
        Assert.True(body.AngularVelocity.Length() < 0.01f);

        // Inside the exit's opening through its hold, it stays there; once the hold is over, the exit works like any portal.
        body.Velocity = Vector3.Zero;
        body.Position = exit.Transform.Position + new Vector3(0, 1.5f, 0);
        rig.Rig.Pump(3);
        Assert.True(Vector3.Distance(body.Position, exit.Transform.Position + new Vector3(0, 1.5f, 0)) < 0.5f, $"the car went to {body.Position}");
        // Moves the car out of both portals long enough for the hold to run out. Entering the exit
        // again then sends it to the entry, which is not turned and so puts it one unit along Z.
        body.Position = new Vector3(0, 1.5f, -30);
        rig.Rig.Pump(10);
        body.Position = exit.Transform.Position + new Vector3(0, 1.5f, 0);
        rig.Rig.Pump(2);
        Assert.True(Vector3.Distance(body.Position, entry.Transform.Position + new Vector3(0, 0.5f, 1)) < 0.5f, $"the car is at {body.Position}");
    }

    /// <summary>
    /// The two rows bracket the speed limit: 2 leaves the damping alone and 3 raises it. Leaving
    /// must give the original value in both cases.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_stunt_volume_steadies_only_a_fast_car_until_it_leaves(float speed, bool steadied)
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        var stunt = Volume<VehicleStuntCorrection>(rig.World, new Vector3(0, 10, 0), new Vector3(10, 4, 10));
        var body = FloatingCar(rig, new Vector3(0, 10, -20));
        var original = body.AngularDrag;

        Teleport(rig, body, new Vector3(0, 10, 0), speed);
        Assert.Equal(steadied ? stunt.highAngularDrag : original, body.AngularDrag);
        Teleport(rig, body, new Vector3(0, 10, 20), speed);
        Assert.Equal(original, body.AngularDrag);
    }

    /// <summary>Two overlapping stunt volumes, a and b: in both, then in one, then out; the car's own damping comes back whichever it leaves first.</summary>
    [Theory]
    [InlineData(-3f)]
    [InlineData(3f)]
    public void Overlapping_stunt_volumes_give_the_car_its_own_damping_back(float lastInside)
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        var a = Volume<VehicleStuntCorrection>(rig.World, new Vector3(-2, 10, 0), new Vector3(10, 4, 10));
        Volume<VehicleStuntCorrection>(rig.World, new Vector3(2, 10, 0), new Vector3(10, 4, 10));
        var body = FloatingCar(rig, new Vector3(0, 10, -20));
        // Read before the car touches either volume, since inside them the value is already
        // raised.
        var original = body.AngularDrag;

        Teleport(rig, body, new Vector3(0, 10, 0), 5);
        Assert.Equal(a.highAngularDrag, body.AngularDrag);
        // The volumes span X from -7 to 3 and from -3 to 7, so 0 lies in both. 3 times 1.6 is 4.8,
        // which lies in one only, on the side given by the sign. The damping must stay raised
        // there, and a volume that took the raised value for the car's own would show up at the
        // last step.
        Teleport(rig, body, new Vector3(lastInside * 1.6f, 10, 0), 5);
        Assert.Equal(a.highAngularDrag, body.AngularDrag);
        Teleport(rig, body, new Vector3(0, 10, 20), 5);

        Assert.Equal(original, body.AngularDrag);
    }

    /// <summary>
    /// The box is sized and made a trigger before T is added, so the component starts on an object
    /// whose collider is ready.
    /// </summary>
    private static T Volume<T>(World world, Vector3 center, Vector3 size) where T : Component, new()
    {
        var obj = world.CreateObject(typeof(T).Name);
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Links the two portals both ways, so either can serve as the entrance. Only the exit is
    /// turned; the entry keeps facing along Z.
    /// </summary>
    private static (PortalManager Entry, PortalManager Exit) Portals(World world, Vector3 entryAt, Vector3 exitAt, float exitYaw)
    {
        var entry = Volume<PortalManager>(world, entryAt, new Vector3(1, 4, 6));
        var exit = Volume<PortalManager>(world, exitAt, new Vector3(1, 4, 6));
        exit.Transform.Rotation = Rotations.Euler(0, exitYaw, 0);
        entry.portalToTeleport = exit.Owner;
        exit.portalToTeleport = entry.Owner;
        return (entry, exit);
    }

    /// <summary>The writes of "ELM" on <paramref name="actor"/>, as another client hears them.</summary>
    private static List<SenderStamp> EliminationWrites(NetClient listener, int actor)
    {
        // One entry is added per update, repeats included, so a second write of the same value
        // would be caught by the single-write checks.
        var writes = new List<SenderStamp>();
        listener.PlayerPropertiesUpdated += (player, changed, writer) =>
        {
            if (player.ActorNumber == actor && changed.ContainsKey(GameKeys.Player.ELIMINATED)) writes.Add(writer);
        };
        return writes;
    }

    /// <summary>The car is put above <paramref name="at"/> and falls through it for a second, entering whatever lies there collider by collider.</summary>
    private static void Drop(VehicleRig rig, SceneObject car, Vector3 at)
    {
        var body = car.GetComponent<RigidBody>()!;
        body.Position = at + Vector3.UnitY * 4;
        for (var i = 0; i < 50; i++)
        {
            // Gravity does not move a kinematic body, so it is lowered by hand: 50 frames of 0.15
            // make 7.5, which takes a start at -31 down to -38.5, inside the volume.
            if (body.IsKinematic) body.Position -= Vector3.UnitY * 0.15f;
            rig.Rig.Pump();
        }
        // Lets writes and their echoes arrive before the caller counts them.
        rig.Rig.Settle();
    }

    /// <summary>
    /// Gravity is off so that the car stays at the height of the stunt volumes between moves.
    /// </summary>
    private static RigidBody FloatingCar(VehicleRig rig, Vector3 at)
    {
        var body = rig.SpawnOwn(TestVehicles.WheellessCar, at).GetComponent<RigidBody>()!;
        body.UseGravity = false;
        return body;
    }

    /// <summary>
    /// The velocity is set again on every move, because a volume judges the car's speed as it
    /// enters. Two frames let the physics notice the overlap beginning or ending.
    /// </summary>
    private static void Teleport(VehicleRig rig, RigidBody body, Vector3 to, float speed)
    {
        body.Position = to;
        body.Velocity = new Vector3(0, 0, speed);
        rig.Rig.Pump(2);
    }
}
