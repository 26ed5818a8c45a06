/*
 * Covers heal points from numbering to reuse. A damaged vehicle touching a point makes its own
 * client raise an event with the point's number, the end of its absence in shared time and the
 * vehicle's view id; receivers check those items before they hide the point until that end.
 * HealRig supplies the room, two points and one other client, and Record collects what that client
 * hears. Events and their effects are visible only after Settle, so the tests call it before they
 * assert.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Game.Tests.Vehicles;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Rounds;

public sealed class HealPointTests
{
    private const byte Used = GameKeys.Events.HEALPOINT_USED_EVENT_CODE;
    /// <summary>
    /// Seconds a used point stays away, as the tests expect it; a use at shared time 100 must carry
    /// an end of about 120.
    /// </summary>
    private const float Cooldown = 20;

    /// <summary>
    /// The point made before any manager exists keeps -1. The three that follow get 0 to 2, and
    /// after number 1 is destroyed the next newcomer gets 3, so a number in an event cannot come to
    /// mean a different point.
    /// </summary>
    [Fact]
    public void Points_are_numbered_in_the_order_they_report_after_their_manager_and_numbers_are_not_given_twice()
    {
        using var rig = new VehicleRig();
        var early = rig.World.CreateObject("Early").AddComponent<HealPointEntity>();
        var points = HealPoints.Add(rig.World, [new(0, 0, 10), new(10, 0, 0), new(-10, 0, 0)]);

        Assert.Equal([0, 1, 2], points.Select(p => p.Id));
        Assert.Equal(-1, early.Id);

        rig.World.Destroy(points[1].Owner);
        rig.Rig.Pump();
        var channel = points[0].eventsChannel!;
        var later = rig.World.CreateObject("Later");
        // The object is inactive while the component is added, so that its channel is already set
        // when it wakes and reports for a number.
        later.SetActive(false);
        later.AddComponent<HealPointEntity>().eventsChannel = channel;
        later.SetActive(true);
        Assert.Equal(3, later.GetComponent<HealPointEntity>()!.Id);
    }

    [Fact]
    public void A_damaged_own_vehicle_touching_a_ready_point_is_repaired_and_the_point_is_away_until_its_end_in_shared_time()
    {
        using var heal = new HealRig(others: 1);
        var heard = Record(heal.Other);
        var car = heal.Rig.SpawnOwn(data: [0, 40f]);
        var sentAt = heal.Now;

        heal.Touch(heal.Points[0], car);
        heal.Rig.Rig.Settle();

        var use = Assert.Single(heard);
        Assert.Equal(0, use[0]);
        // The end must be the touch time plus the cooldown. The small lower margin absorbs
        // floating-point error, and the upper one allows for frames that pass before the use is
        // sent.
        Assert.InRange((double)use[1]!, sentAt + Cooldown - 1e-6, sentAt + Cooldown + 0.2);
        Assert.Equal(car.GetComponent<NetworkView>()!.ViewId, use[2]);
        Assert.Equal(100, car.GetComponent<VehicleHealthManager>()!.CurrentHealth);
        Assert.False(heal.Points[0].Owner.ActiveSelf);
        Assert.True(heal.Points[1].Owner.ActiveSelf);
        Assert.True(heal.Marker(0).ActiveSelf);

        // Waits until half a second before the end, when the point must still be away, and then
        // one second more, which lands half a second after it.
        heal.Rig.Rig.PumpFor((double)use[1]! - heal.Now - 0.5);
        Assert.False(heal.Points[0].Owner.ActiveSelf);
        heal.Rig.Rig.PumpFor(1);
        Assert.True(heal.Points[0].Owner.ActiveSelf);
        Assert.False(heal.Marker(0).ActiveSelf);
    }

    /// <summary>
    /// Each of these vehicles misses one condition for using a point: it has nothing to repair, its
    /// player is out, it is wrecked, or it belongs to another client.
    /// </summary>
    public enum Toucher
    {
        FullHealth,
        Eliminated,
        Wrecked,
        SomeoneElsesVehicle,
    }

    [Theory]
    [InlineData(Toucher.FullHealth)]
    [InlineData(Toucher.Eliminated)]
    [InlineData(Toucher.Wrecked)]
    [InlineData(Toucher.SomeoneElsesVehicle)]
    public void A_point_is_used_only_by_the_damaged_vehicle_of_an_active_player_on_its_own_client(Toucher toucher)
    {
        using var heal = new HealRig(others: 1);
        var heard = Record(heal.Other);
        var car = toucher == Toucher.SomeoneElsesVehicle ? heal.Rig.SpawnOf(heal.Other, data: [0, 40f]) : heal.Rig.SpawnOwn(data: [0, toucher == Toucher.FullHealth ? 100f : 40f]);
        if (toucher == Toucher.Eliminated) heal.Rig.Rig.SetOwn(heal.Rig.Rig.Client, (GameKeys.Player.ELIMINATED, true));
        // The car starts with 40 health, so 60 damage is more than enough to wreck it.
        if (toucher == Toucher.Wrecked) heal.Rig.DamageOwn(car, 60);

        heal.Touch(heal.Points[0], car);
        heal.Rig.Rig.Settle();

        Assert.Empty(heard);
        Assert.True(heal.Points[0].Owner.ActiveSelf);
    }

    /// <summary>
    /// Each case spoils one item of an otherwise acceptable use, so a refusal can be pinned on that
    /// item. The float end time, for instance, lies well inside the cooldown and fails only for its
    /// type.
    /// </summary>
    [Theory]
    [InlineData("a float end time")]
    [InlineData("no such point")]
    [InlineData("an end beyond the cooldown")]
    [InlineData("an end that is not a number")]
    [InlineData("someone else's vehicle")]
    [InlineData("a vehicle nobody has")]
    public void A_use_is_taken_only_for_a_known_point_with_a_finite_end_within_the_cooldown_from_the_owner_of_the_vehicle_it_names(string use)
    {
        using var heal = new HealRig(others: 1);
        object?[] payload = use switch
        {
            "a float end time" => [0, (float)(heal.Now + 5), heal.OthersView],
            "no such point" => [7, heal.Now + 5, heal.OthersView],
            "an end beyond the cooldown" => [0, heal.Now + Cooldown + 5, heal.OthersView],
            "an end that is not a number" => [0, double.NaN, heal.OthersView],
            "someone else's vehicle" => [0, heal.Now + 5, heal.OwnView],
            _ => [0, heal.Now + 5, 98765],
        };
        // Building the payload above spawns the vehicle it names, so capture begins afterwards and
        // counts only the warnings that follow.
        using var log = LogCapture.Start();

        heal.Other.RaiseEvent(Used, payload, EventReceivers.All);
        heal.Rig.Rig.Settle();

        Assert.True(heal.Points[0].Owner.ActiveSelf);
        Assert.Single(log.Warnings, w => w.Contains("refused"));
        Assert.Equal(50, heal.OwnVehicle.GetComponent<VehicleHealthManager>()!.CurrentHealth);
    }

    [Fact]
    public void A_use_with_too_few_items_is_passed_over_and_one_whose_end_has_passed_leaves_the_point_there()
    {
        using var heal = new HealRig(others: 1);
        using var log = LogCapture.Start();

        // Two items are too few, and this is dropped without a warning, unlike the refusals. The
        // second use is complete but ended five seconds ago, so there is no absence left to show.
        // Each event names a different point to keep the outcomes apart.
        heal.Other.RaiseEvent(Used, new object[] { 0, heal.Now + 5 }, EventReceivers.All);
        heal.Other.RaiseEvent(Used, new object[] { 1, heal.Now - 5, heal.OthersView }, EventReceivers.All);
        heal.Rig.Rig.Settle();

        Assert.Empty(log.Warnings);
        Assert.True(heal.Points[0].Owner.ActiveSelf);
        Assert.True(heal.Points[1].Owner.ActiveSelf);
    }

    [Fact]
    public void Every_client_undoes_the_dents_of_the_vehicle_repaired_by_its_owner_and_only_the_owner_repairs_it()
    {
        using var heal = new HealRig(others: 1);
        VehicleTemplates.Register(heal.Rig.World, [VehicleCatalogue.Shipped[0]]);
        var copy = heal.Rig.SpawnOf(heal.Other, VehicleCatalogue.Shipped[0].Set.multiplayerPrefabName, new Vector3(10, 0.6f, 0), [0, 40f]);
        var body = copy.GetComponent<VehicleRenderers>()!.bodyRenderer!;
        var rest = body.Mesh!.Vertices;
        // The middle of the body's front face, taken from the mesh bounds and turned into world
        // space, so the blow lands on the mesh whatever the vehicle's size.
        var front = body.Transform.TransformPoint(new Vector3(0, body.Mesh.Bounds.Center.Y, body.Mesh.Bounds.Max.Z));
        copy.GetComponent<Vehicle_Damage>()!.DamageAt(front, new Vector3(0, 0, -10));
        // Without a dent here, the later match with the rest shape would prove nothing.
        Assert.NotEqual(rest, body.Mesh.Vertices);

        heal.Other.RaiseEvent(Used, new object[] { 0, heal.Now + Cooldown, copy.GetComponent<NetworkView>()!.ViewId }, EventReceivers.All);
        heal.Rig.Rig.Settle();

        Assert.Equal(rest, body.Mesh.Vertices);
        // Health stays at 40 on this client, because repairing it is the owner's job; only the
        // shape of the copy is restored here.
        Assert.Equal(40, copy.GetComponent<VehicleHealthManager>()!.CurrentHealth);
        Assert.False(heal.Points[0].Owner.ActiveSelf);
    }

    /// <summary>
    /// The returned list keeps filling as events arrive, so it must be requested before the touch
    /// and read after Settle.
    /// </summary>
    private static List<object?[]> Record(NetClient client)
    {
        var heard = new List<object?[]>();
        client.EventReceived += e =>
        {
            if (e.Code == Used && e.Content is object?[] payload) heard.Add(payload);
        };
        return heard;
    }

    /// <summary>A room with the game client and plain clients, and the heal points of an arena: two, in order.</summary>
    private sealed class HealRig : IDisposable
    {
        /// <summary>
        /// Needs at least one other client, since the first of them becomes Other. The last pump
        /// gives the new points a frame before a test uses them.
        /// </summary>
        public HealRig(int others)
        {
            Rig = new VehicleRig();
            Other = Rig.FillRoom(others)[0];
            Points = HealPoints.Add(Rig.World, [new(0, 0, 20), new(20, 0, 0)]);
            Rig.Rig.Pump();
        }

        public VehicleRig Rig { get; }

        public NetClient Other { get; }

        public IReadOnlyList<HealPointEntity> Points { get; }

        public double Now => Rig.Rig.Client.ServerTime;

        /// <summary>A damaged vehicle of the game client, made on first use.</summary>
        public SceneObject OwnVehicle => field ??= Rig.SpawnOwn(at: new Vector3(-20, 0.6f, 0), data: [0, 50f]);

        public int OwnView => OwnVehicle.GetComponent<NetworkView>()!.ViewId;

        /// <summary>A vehicle of the other client, made on first use.</summary>
        public int OthersView => field != 0 ? field : field = Rig.SpawnViewOf(Other, at: new Vector3(-30, 0.6f, 0), data: [0, 50f]);

        /// <summary>
        /// Marker names count from 1 while indexes count from 0, so index 0 finds the marker
        /// numbered 1. Hidden markers are found too, and Single fails if there is none or more than
        /// one.
        /// </summary>
        public SceneObject Marker(int index) => Rig.World.AllObjects().Single(o => o.Name == $"{HealPoints.PointName} {index + 1} Marker");

        /// <summary>
        /// Calls the trigger handler directly with the body's collider, so the vehicle need not be
        /// driven into the point.
        /// </summary>
        public void Touch(HealPointEntity point, SceneObject vehicle) =>
            point.OnTriggerEnter(vehicle.Transform.Find(VehicleParts.Body)!.Owner.GetComponent<Collider>()!);

        public void Dispose() => Rig.Dispose();
    }
}
