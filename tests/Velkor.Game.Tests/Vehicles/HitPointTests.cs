/*
 * Checks hit points from the cost of a single contact to the wreck that every client hears about.
 * The first tests call DamageOf directly; the later ones raise damage, sync and destroy events
 * through the local session or other clients in the room and let the rig settle before reading the
 * result. The owner takes the damage and sends out the new value, and copies follow that value.
 * Record listens on another client and keeps what it hears in order of arrival.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Vehicles;

public sealed class HitPointTests
{
    private const byte Damage = GameKeys.Events.DAMAGE_EVENT_CODE;
    private const byte Sync = GameKeys.Events.HEALTH_SYNC_EVENT_CODE;
    private const byte Destroy = GameKeys.Events.DESTROY_EVENT_CODE;

    /// <summary>
    /// Damage of one contact: a third of the closing speed between vehicles, less against
    /// anything else, capped per hit; nothing for the rammer of a flank near its middle.
    /// Points are in the other vehicle's space (it sits at the origin, facing +z).
    /// </summary>
    [Theory]
    [InlineData(20f, true, 0f, 2f, 6.2f)]
    [InlineData(20f, false, 0f, 2f, 2.79f)]
    [InlineData(100f, true, 0f, 2f, 30f)]
    [InlineData(20f, true, 0.8f, 0.2f, 0f)]
    [InlineData(20f, true, 0.8f, 0.6f, 6.2f)]
    [InlineData(20f, true, 0.4f, 0.2f, 6.2f)]
    public void One_contact_costs_by_speed_kind_and_where_it_lands(float speed, bool vehicle, float side, float along, float expected)
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        var own = rig.SpawnOwn().GetComponent<VehicleHealthManager>()!;
        var other = vehicle ? rig.SpawnOwnElsewhere() : null;

        // The first argument is the time of the contact and the second the layer that was hit. The
        // point is moved by the other vehicle's position because DamageOf takes world points and
        // judges them in that vehicle's space.
        var damage = own.DamageOf(10, 0, speed, other, [new ContactPoint(new Vector3(side, 0, along) + (other?.Transform.Position ?? Vector3.Zero), Vector3.UnitX)]);

        Assert.Equal(expected, damage, 3);
    }

    /// <summary>
    /// The cooldown ends somewhere between 0.5 and 0.65 s after a contact that cost something.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0f)]
    [InlineData(0.65, 6.2f)]
    public void A_contact_within_the_cooldown_costs_nothing(double after, float expected)
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        var own = rig.SpawnOwn().GetComponent<VehicleHealthManager>()!;

        // With no contact points the flank rule cannot apply, so the full 6.2 is due and the
        // cooldown starts at time 10.
        Assert.Equal(6.2f, own.DamageOf(10, 0, 20, rig.SpawnOwnElsewhere(), []), 3);
        Assert.Equal(expected, own.DamageOf(10 + after, 0, 20, rig.SpawnOwnElsewhere(), []), 3);
    }

    [Fact]
    public void The_floor_never_costs_hit_points()
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        var own = rig.SpawnOwn().GetComponent<VehicleHealthManager>()!;

        Assert.Equal(0, own.DamageOf(10, TestVehicles.FloorLayer, 50, null, []));
    }

    [Fact]
    public void A_car_driven_into_a_wall_reports_its_damage_to_itself_and_every_client_hears_the_new_value()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];
        var heard = Record(other);
        var car = rig.SpawnOwn(at: new Vector3(0, 0.6f, 0));
        var wall = rig.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 8);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        rig.Rig.Settle();
        // Values sent while the car was spawned are dropped, so that the list holds only what the
        // crash causes.
        heard.Clear();

        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 20);
        rig.Rig.PumpFor(1);
        rig.Rig.Settle();

        var health = car.GetComponent<VehicleHealthManager>()!;
        // One hit costs at most 30, and the single message checked below means that only one hit
        // was counted while the car stayed against the wall.
        Assert.InRange(health.CurrentHealth, 100 - 30, 100 - 1);
        Assert.Equal($"{Sync} {health.CurrentHealth}", Assert.Single(heard));
    }

    [Fact]
    public void Damage_past_zero_wrecks_the_car_once_eliminates_its_player_and_reports_zero()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];
        // The second item of the spawn data holds the hit points the car starts with, here 30, so
        // one hit of 40 goes past zero.
        var car = rig.SpawnOwn(data: [0, 30f]);
        var view = car.GetComponent<NetworkView>()!.ViewId;
        var heard = Record(other);
        rig.Rig.Settle();
        heard.Clear();

        // The local session sends the damage to itself, because the owner of a vehicle is the one
        // who may report damage to it.
        rig.Session.RaiseEvent(Damage, new object[] { view, 40f }, EventReceivers.Targets, targetActors: [rig.LocalActor]);
        rig.Rig.Settle();
        rig.Session.RaiseEvent(Damage, new object[] { view, 5f }, EventReceivers.Targets, targetActors: [rig.LocalActor]);
        rig.Rig.Settle();

        // The second hit finds a wreck: its value of 0 is sent again, but there is no second
        // destroy event and no second elimination.
        Assert.Equal([$"{Destroy}", $"ELM {rig.LocalActor}", $"{Sync} 0", $"{Sync} 0"], heard);
        Assert.Equal(0, car.GetComponent<VehicleHealthManager>()!.CurrentHealth);
    }

    [Fact]
    public void A_copy_shows_its_owners_value_and_the_local_hud_hears_it_only_for_a_watched_player()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];
        var copy = rig.SpawnOf(other);
        var view = copy.GetComponent<NetworkView>()!.ViewId;
        var hud = new List<float>();
        Action<float> show = hud.Add;
        // This event and the observer state are static and outlive the rig, so the finally block
        // has to undo both or later tests would be affected.
        VehicleHealthManager.LocalHealthChanged += show;
        try
        {
            // Nobody is being watched yet, so 70 reaches the copy but not the HUD. The 250 sent
            // later is held at 100, and that is the one value the HUD hears.
            other.RaiseEvent(Sync, new object[] { view, 70f }, EventReceivers.All);
            rig.Rig.Settle();
            ObserverCameraManager.SetObserverState(true, other.LocalPlayer.ActorNumber);
            other.RaiseEvent(Sync, new object[] { view, 250f }, EventReceivers.All);
            rig.Rig.Settle();

            var health = copy.GetComponent<VehicleHealthManager>()!;
            Assert.Equal(100, health.CurrentHealth);
            Assert.Equal(100, health.hpSlider!.Value);
            Assert.Equal([100f], hud);
        }
        finally
        {
            VehicleHealthManager.LocalHealthChanged -= show;
            ObserverCameraManager.ClearObserverState();
        }
    }

    [Fact]
    public void Hit_point_events_from_anyone_but_those_who_may_send_them_change_nothing()
    {
        using var rig = new VehicleRig();
        var hostile = rig.FillRoom(1)[0];
        var car = rig.SpawnOwn();
        var view = car.GetComponent<NetworkView>()!.ViewId;
        rig.Rig.Settle();
        using var log = LogCapture.Start();

        // The first three events come from a client that does not own the car. The next four come
        // from the owner but carry values that cannot be used: not a number, negative, a double
        // where a float is expected, and infinite.
        hostile.RaiseEvent(Damage, new object[] { view, 500f }, EventReceivers.Targets, targetActors: [rig.LocalActor]);
        hostile.RaiseEvent(Sync, new object[] { view, 0f }, EventReceivers.All);
        hostile.RaiseEvent(Destroy, new object[] { view }, EventReceivers.All);
        rig.Session.RaiseEvent(Damage, new object[] { view, float.NaN }, EventReceivers.Targets, targetActors: [rig.LocalActor]);
        rig.Session.RaiseEvent(Damage, new object[] { view, -5f }, EventReceivers.Targets, targetActors: [rig.LocalActor]);
        rig.Session.RaiseEvent(Damage, new object[] { view, 5.0 }, EventReceivers.Targets, targetActors: [rig.LocalActor]);
        rig.Session.RaiseEvent(Sync, new object[] { view, float.PositiveInfinity }, EventReceivers.All);
        rig.Rig.Settle();

        var health = car.GetComponent<VehicleHealthManager>()!;
        Assert.Equal(100, health.CurrentHealth);
        Assert.True(rig.Status.IsPlayerActive(rig.LocalActor));
        // Seven events were sent and seven refusals are expected, so one that was dropped silently
        // would fail here as well.
        Assert.Equal(7, log.Warnings.Count(w => w.Contains("refused")));
        // Still alive: a later real hit is taken.
        rig.Session.RaiseEvent(Damage, new object[] { view, 5f }, EventReceivers.Targets, targetActors: [rig.LocalActor]);
        rig.Rig.Settle();
        Assert.Equal(95, health.CurrentHealth);
    }

    [Fact]
    public void A_copy_at_zero_hears_a_wreck_from_a_copy_that_agrees()
    {
        using var rig = new VehicleRig();
        var others = rig.FillRoom(2);
        var copy = rig.SpawnOf(others[0], data: [0, 20f]);
        var view = copy.GetComponent<NetworkView>()!.ViewId;
        // The owner's own report brings the copy to zero first. The test above shows the opposite
        // case, where a destroy event for a car at 100 is refused.
        others[0].RaiseEvent(Sync, new object[] { view, 0f }, EventReceivers.All);
        rig.Rig.Settle();
        using var log = LogCapture.Start();

        others[1].RaiseEvent(Destroy, new object[] { view }, EventReceivers.All);
        rig.Rig.Settle();

        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(GameMode.FaceToFace)]
    [InlineData(GameMode.ColorDash)]
    public void Outside_Mayhem_there_are_no_hit_points(GameMode mode)
    {
        using var rig = new VehicleRig(mode);
        rig.FillRoom(0);

        var car = rig.SpawnOwn();

        // The component stays on the vehicle and is only switched off, so code that looks it up
        // still finds it.
        Assert.False(car.GetComponent<VehicleHealthManager>()!.Enabled);
    }

    /// <summary>
    /// The hit points are read from the second item. A float, a double or a whole number is
    /// accepted, unlike in damage events, where a double is refused. A missing item, another type,
    /// zero, a negative number, NaN or anything above the maximum gives the full 100.
    /// </summary>
    public static TheoryData<object?[], float> CarriedHitPoints => new()
    {
        { new object?[] { 0 }, 100 },
        { new object?[] { 0, 42.5f }, 42.5f },
        { new object?[] { 0, 42.5 }, 42.5f },
        { new object?[] { 0, 40 }, 40 },
        { new object?[] { 0, true }, 100 },
        { new object?[] { 0, 0f }, 100 },
        { new object?[] { 0, -3f }, 100 },
        { new object?[] { 0, 250f }, 100 },
        { new object?[] { 0, float.NaN }, 100 },
    };

    [Theory]
    [MemberData(nameof(CarriedHitPoints))]
    public void A_swapped_vehicle_keeps_the_hit_points_it_carries_when_they_make_sense(object?[] data, float expected) =>
        Assert.Equal(expected, VehicleHealthManager.StartHealth(data, 100));

    private static List<string> Record(NetClient client)
    {
        var heard = new List<string>();
        // Sync events are written with their value and destroy events by code alone, so the
        // expected lists can check the order across both kinds and the eliminations added below.
        client.EventReceived += e =>
        {
            if (e.Content is object?[] payload && e.Code is Sync) heard.Add($"{e.Code} {payload[1]}");
            else if (e.Code is Destroy) heard.Add($"{e.Code}");
        };
        client.PlayerPropertiesUpdated += (player, changed, _) =>
        {
            // The pattern matches only a value of true, so an update that sets the flag to false
            // adds no line.
            if (changed[GameKeys.Player.ELIMINATED] is true) heard.Add($"ELM {player.ActorNumber}");
        };
        return heard;
    }
}
