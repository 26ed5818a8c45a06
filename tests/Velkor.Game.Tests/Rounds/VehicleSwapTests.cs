/*
 * Drives the vehicle swap zone end to end: a player's vehicle enters a pad, the zone replaces it
 * with the next template of a shuffled order, and the pad shows a cooldown. SwapRig builds the
 * room, the templates and the zone; tests trigger a swap through Enter or SwapAndWait, or by
 * spawning a vehicle on the pad, then pump rounds and inspect the registry, the icons or what
 * another client received. The shuffled order and the place in it are state of the process, so
 * SwapRig resets them before and after each test.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Game.Tests.Vehicles;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Rounds;

public sealed class VehicleSwapTests
{
    private const string Unbuildable = "TestCarThatCannotBeBuilt";

    /// <summary>
    /// The shuffled order holds indexes into this list, so its three entries are what makes the
    /// expected indexes 0, 1 and 2.
    /// </summary>
    private static readonly string[] Templates = [TestVehicles.Car, TestVehicles.WheellessCar, TestVehicles.CarWithoutIgnoreCollider];

    [Fact]
    public void Swaps_hand_out_one_shuffled_order_for_the_whole_process_the_next_entry_each_time_wrapping_after_the_last()
    {
        using var swap = new SwapRig();
        // Copied before the first swap, so the later comparison would show a reshuffle.
        var order = MayhemVehicleSwitcher.ShuffledOrder!.ToArray();
        Assert.Equal([0, 1, 2], order.Order());

        var handed = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            handed.Add(swap.SwapAndWait().GetComponent<NetworkView>()!.TemplateName);
            // Without this wait the next Enter would fall into the cooldown and SwapAndWait would
            // fail.
            swap.Rig.Rig.PumpFor(MayhemVehicleSwitcher.RespawnCooldown);
        }
        // A second match in the same running game: a new zone goes on where the first left off.
        swap.ReplaceZone();
        handed.Add(swap.SwapAndWait().GetComponent<NetworkView>()!.TemplateName);

        Assert.Equal(order, MayhemVehicleSwitcher.ShuffledOrder);
        // Five swaps over three entries: the fourth wraps to index 0 and the fifth, from the new
        // zone, goes on at 1. With the order [2, 0, 1] that hands out templates 2, 0, 1, 2, 0.
        Assert.Equal([.. new[] { 0, 1, 2, 0, 1 }.Select(i => Templates[order[i]])], handed);
    }

    [Fact]
    public void A_player_who_stays_on_the_pad_swaps_at_once_and_again_only_once_25_s_have_passed_while_its_pads_show_the_cooldown()
    {
        using var swap = new SwapRig();
        // Spawned inside the pad's volume, so the physics trigger itself starts the swap, with no
        // call to Enter.
        var parked = swap.Rig.SpawnOwn(at: SwapRig.PadAt + new Vector3(0, 0.6f, 0));
        swap.Rig.Rig.Settle();
        Assert.False(parked.IsAlive(), "the vehicle on the pad was not swapped");
        Assert.True(swap.Rig.Registry.TryGetGameObject(swap.Rig.LocalActor, out var first));
        Assert.True(swap.Pad.iconCooldown!.ActiveSelf);
        Assert.False(swap.Pad.iconReady!.ActiveSelf);

        // Of the 25 s, 24.4 are pumped here on top of the few settling rounds, which stays just
        // short of the cooldown; the next full second crosses it.
        swap.Rig.Rig.PumpFor(MayhemVehicleSwitcher.RespawnCooldown - 0.6);
        Assert.True(first.IsAlive(), "swapped again within 25 s");
        Assert.True(swap.Pad.iconCooldown.ActiveSelf);

        swap.Rig.Rig.PumpFor(1);
        Assert.False(first.IsAlive(), "not swapped again after 25 s on the pad");
        Assert.Single(swap.Rig.Registry.Entities);
        Assert.True(swap.Pad.iconCooldown.ActiveSelf, "the second swap starts a cooldown of its own");
        swap.Rig.Rig.PumpFor(MayhemVehicleSwitcher.RespawnCooldown);
        Assert.True(swap.Pad.iconReady.ActiveSelf);
    }

    [Fact]
    public void The_new_vehicle_stands_where_the_old_one_stood_with_its_speed_spin_and_hit_points_and_blinks_on_every_client()
    {
        using var swap = new SwapRig(others: 1);
        var other = swap.Rig.Rig.Others[0];
        var records = new List<InstantiationRecord>();
        var calls = new List<string>();
        var events = new List<object?>();
        // The handlers sit on the other client, so the assertions see what crossed the network,
        // not local state.
        other.InstantiationReceived += records.Add;
        other.RemoteCallReceived += call => calls.Add($"{call.ViewId} {call.Method} {call.Args[0]}");
        // Other events leave a null, which OfType drops below.
        other.EventReceived += e => events.Add(e.Code == GameKeys.Events.VEHICLESWITCH_EVENT_CODE ? ((object?[])e.Content!)[0] : null);
        var pose = (Position: new Vector3(3, 0.6f, -4), Rotation: Rotations.Euler(0, 70, 0));
        // The instantiation data holds the colour index first and the hit points second.
        var old = swap.Rig.SpawnOwn(at: pose.Position, data: [0, 37.5f]);
        old.Transform.Rotation = pose.Rotation;
        var body = old.GetComponent<RigidBody>()!;
        // Body and transform get the same pose, so the expected pose is the same whichever of them
        // the swap reads.
        body.Position = pose.Position;
        body.Rotation = pose.Rotation;
        (body.Velocity, body.AngularVelocity) = (new Vector3(4, 0, 9), new Vector3(0, 1.5f, 0));
        // Drops any record of the old vehicle's own spawn, so that Single below counts the swap's
        // alone.
        records.Clear();

        swap.Enter(old);
        // Looked up before any round is pumped, because a frame of physics would change the speeds
        // compared next. The old vehicle may still be in the world, so the view that is not
        // network-destroyed picks the new one.
        var fresh = swap.Rig.World.FindAll<VehicleEntity>().Single(e => e.View is { IsNetworkDestroyed: false }).Owner;

        var newBody = fresh.GetComponent<RigidBody>()!;
        Assert.Equal((new Vector3(4, 0, 9), new Vector3(0, 1.5f, 0)), (newBody.Velocity, newBody.AngularVelocity));
        swap.Rig.Rig.Settle();
        Assert.Equal(37.5f, fresh.GetComponent<VehicleHealthManager>()!.CurrentHealth);
        Assert.True(fresh.GetComponent<VehicleCollisionController>()!.IsBlinking);
        var record = Assert.Single(records);
        Assert.Equal((pose.Position, 37.5f), (record.Position, record.Data![1]));
        Assert.True(Rotations.Angle(pose.Rotation, record.Rotation) < 0.01f);
        // The colour may be any index of the palette, so only its range is checked.
        Assert.InRange((int)record.Data[0]!, 0, TestVehicles.Colors.Count - 1);
        Assert.Contains($"{record.ViewId} {VehicleCollisionController.StartBlinkCall} {MayhemVehicleSwitcher.SwapInvulnerabilitySeconds}", calls);
        Assert.Equal([swap.Rig.LocalActor], events.OfType<int>());
        Assert.Single(swap.Rig.Registry.Entities);
    }

    /// <summary>
    /// The first two stand for a state the player is put in after spawning, the last two for a
    /// template list the zone is built with.
    /// </summary>
    public enum Refusal
    {
        Eliminated,
        OutOfHitPoints,
        UnknownTemplate,
        NothingToHandOut,
    }

    /// <summary>Whatever stands in the way, the player keeps the vehicle it has.</summary>
    [Theory]
    [InlineData(Refusal.Eliminated)]
    [InlineData(Refusal.OutOfHitPoints)]
    [InlineData(Refusal.UnknownTemplate)]
    [InlineData(Refusal.NothingToHandOut)]
    public void A_swap_that_cannot_be_made_leaves_the_player_its_vehicle(Refusal refusal)
    {
        using var swap = new SwapRig(templates: refusal switch
        {
            Refusal.UnknownTemplate => ["NoSuchTemplate"],
            Refusal.NothingToHandOut => [],
            _ => Templates,
        });
        var car = swap.Rig.SpawnOwn(data: [0, 30f]);
        if (refusal == Refusal.Eliminated) swap.Rig.Rig.SetOwn(swap.Rig.Rig.Client, (GameKeys.Player.ELIMINATED, true));
        // 40 points of damage against 30 hit points leave none.
        if (refusal == Refusal.OutOfHitPoints) swap.Rig.DamageOwn(car, 40);

        swap.Enter(car);
        // One second is 50 rounds, enough for a swap that was merely delayed to show.
        swap.Rig.Rig.PumpFor(1);

        Assert.True(car.IsAlive());
        Assert.False(car.GetComponent<NetworkView>()!.IsNetworkDestroyed);
        Assert.Same(car, Assert.Single(swap.Rig.Registry.Entities).Owner);
    }

    /// <summary>
    /// The new vehicle refused: the arena's default takes its place at that pose, and when the
    /// default is refused too, the old vehicle's own model in its own colour.
    /// </summary>
    [Theory]
    [InlineData(TestVehicles.WheellessCar, TestVehicles.WheellessCar, 0, "takes its place")]
    [InlineData("NoSuchTemplate", TestVehicles.Car, 2, "the old vehicle '" + TestVehicles.Car + "' is made again")]
    [InlineData(Unbuildable, TestVehicles.Car, 2, "the old vehicle '" + TestVehicles.Car + "' is made again")]
    public void A_new_vehicle_that_cannot_be_made_gives_way_to_the_default_vehicle_or_else_the_old_one_at_that_pose(
        string defaultVehicle, string made, int color, string logged)
    {
        using var swap = new SwapRig(templates: [Unbuildable]);
        // Replaces the default that BuildZone set; the swap has to read the field when it happens.
        // A default that works is made in colour 0; when it fails too, the old car returns in its
        // own colour 2.
        swap.Zone.defaultVehicle = new VehiclePrefabSet { multiplayerPrefabName = defaultVehicle };
        var car = swap.Rig.SpawnOwn(at: new Vector3(5, 0.6f, 5), data: [2, 60f]);
        // The failed builds log errors, which the rig's tear-down would otherwise count against
        // the test.
        using var log = LogCapture.ExpectErrors();

        swap.Enter(car);
        swap.Rig.Rig.Settle();

        Assert.False(car.IsAlive());
        var replacement = Assert.Single(swap.Rig.Registry.Entities).Owner;
        var view = replacement.GetComponent<NetworkView>()!;
        Assert.Equal((made, color), (view.TemplateName, view.InstantiationData![0]));
        var at = replacement.Transform.Position;
        // Height is left out, since the vehicle can move on its suspension while the rounds
        // settle.
        Assert.True(Vector2.Distance(new Vector2(5, 5), new Vector2(at.X, at.Z)) < 0.05f, $"'{made}' stands at {at}");
        Assert.Equal(60f, replacement.GetComponent<VehicleHealthManager>()!.CurrentHealth);
        Assert.Contains(log.Warnings, w => w.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void The_switch_event_counts_only_as_its_senders_own_number_and_only_the_swapping_players_pads_cool_down()
    {
        using var swap = new SwapRig(others: 1);
        var other = swap.Rig.Rig.Others[0];
        using var log = LogCapture.Start();

        // Three events, two refusals: the first names another player's number, the second sends
        // its own number as a double, and only the third, its own number as an int, counts.
        other.RaiseEvent(GameKeys.Events.VEHICLESWITCH_EVENT_CODE, new object[] { swap.Rig.LocalActor }, EventReceivers.All);
        other.RaiseEvent(GameKeys.Events.VEHICLESWITCH_EVENT_CODE, new object[] { 1.0 * other.LocalPlayer.ActorNumber }, EventReceivers.All);
        other.RaiseEvent(GameKeys.Events.VEHICLESWITCH_EVENT_CODE, new object[] { other.LocalPlayer.ActorNumber }, EventReceivers.All);
        swap.Rig.Rig.Settle();

        Assert.Equal(2, log.Warnings.Count(w => w.Contains("refused")));
        // The accepted event belongs to the other player, so the local pad stays ready.
        Assert.True(swap.Pad.iconReady!.ActiveSelf);
        Assert.False(swap.Pad.iconCooldown!.ActiveSelf);
    }

    [Fact]
    public void A_master_that_swaps_publishes_its_stored_vehicle_choice_again()
    {
        using var swap = new SwapRig(inScene: true);
        // Saved once the rig stands, so nothing published while it was built can satisfy the
        // assertion, and the name differs from every template the zone hands out.
        LocalPlayerPrefs.SaveMultiplayerPrefabName("Vehicle_Garage_Choice");

        swap.SwapAndWait();

        Assert.Equal("Vehicle_Garage_Choice", swap.Rig.Rig.Client.LocalPlayer.CustomProperties[GameKeys.Player.PLAYER_VEHICLE_NAME]);
    }

    /// <summary>
    /// A room with the game client (and <c>others</c> plain clients), the test vehicles and one
    /// that cannot be built, and a swap zone handing out the given templates with one pad.
    /// </summary>
    private sealed class SwapRig : IDisposable
    {
        private readonly string[] _templates;

        public SwapRig(string[]? templates = null, int others = 0, bool inScene = false)
        {
            MayhemVehicleSwitcher.ResetProcessState();
            // Must be set before the VehicleRig is made: with inScene its constructor is given
            // BuildZone as the arena builder, which reads this field.
            _templates = templates ?? Templates;
            Rig = inScene ? new VehicleRig(arena: world => BuildZone(world)) : new VehicleRig();
            // Its prototype can be read; a copy cannot be made.
            var builds = 0;
            Rig.World.Templates.Register(Unbuildable, _ =>
            {
                // The first call sees 0 and passes; from the second on it throws.
                if (builds++ > 0) throw new InvalidOperationException("this car cannot be built");
            });
            Rig.FillRoom(others);
            if (!inScene) BuildZone(Rig.World);
            Rig.Rig.Pump();
        }

        /// <summary>Where the pad's trigger volume stands, on the floor.</summary>
        public static readonly Vector3 PadAt = new(0, 0, 30);

        public VehicleRig Rig { get; }

        public MayhemVehicleSwitcher Zone { get; private set; } = null!;

        public VehicleSwitcherReceiver Pad { get; private set; } = null!;

        /// <summary>The own vehicle enters the pad.</summary>
        public void Enter(SceneObject vehicle) =>
            Pad.OnTriggerEnter(vehicle.Transform.Find(VehicleParts.Body)!.Owner.GetComponent<Collider>()!);

        /// <summary>The player's current vehicle (a new one when it has none) swaps; the new vehicle, settled everywhere.</summary>
        public SceneObject SwapAndWait()
        {
            // A spawn happens only when the registry has no vehicle for the local actor, so
            // repeated calls swap the vehicle the last one returned.
            var vehicle = Rig.Registry.TryGetGameObject(Rig.LocalActor, out var own) ? own : Rig.SpawnOwn();
            Enter(vehicle);
            Rig.Rig.Settle();
            Assert.False(vehicle.IsAlive(), "the vehicle was not swapped");
            Assert.True(Rig.Registry.TryGetGameObject(Rig.LocalActor, out var swapped));
            return swapped;
        }

        /// <summary>
        /// Leaves the process state alone, so the shuffled order and the place in it carry over to
        /// the new zone. Zone and Pad point to the new objects afterwards.
        /// </summary>
        public void ReplaceZone()
        {
            Rig.World.Destroy(Zone.Owner);
            Rig.Rig.Pump();
            BuildZone(Rig.World);
            Rig.Rig.Pump();
        }

        public void Dispose()
        {
            Rig.Dispose();
            // Comes after the rig is disposed, so no living zone can touch the state once it is
            // cleared.
            MayhemVehicleSwitcher.ResetProcessState();
        }

        private void BuildZone(World world)
        {
            var obj = world.CreateObject("Zone");
            // Kept inactive until the templates, the pad and its icons are in place, so the
            // components do not start half filled.
            obj.SetActive(false);
            obj.AddComponent<NetworkView>();
            Zone = obj.AddComponent<MayhemVehicleSwitcher>();
            Zone.vehicles = [.. _templates.Select(t => new VehiclePrefabSet { multiplayerPrefabName = t })];
            Zone.defaultVehicle = new VehiclePrefabSet { multiplayerPrefabName = TestVehicles.WheellessCar };
            var pad = obj.CreateChild("Pad");
            pad.Transform.Position = PadAt;
            // The box reaches from the floor to 3 above it and 4 to each side of the pad, so a
            // vehicle spawned at height 0.6 over PadAt lies within.
            var volume = pad.AddComponent<BoxCollider>();
            (volume.Size, volume.Center, volume.IsTrigger) = (new Vector3(8, 3, 8), new Vector3(0, 1.5f, 0), true);
            Pad = pad.AddComponent<VehicleSwitcherReceiver>();
            Pad.iconReady = pad.CreateChild("Ready");
            Pad.iconCooldown = pad.CreateChild("Cooldown");
            obj.SetActive(true);
        }
    }
}
