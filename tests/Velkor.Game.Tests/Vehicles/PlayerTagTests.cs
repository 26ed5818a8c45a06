/*
 * Checks the name tag over other players' cars, the NOS gauge of the HUD and a test trigger volume
 * that brakes the local car. The tag's geometry is tested on a bare object in a view world, its
 * text on a networked copy in a room. The gauge tests share the nested GaugeWorld, which wires a
 * gauge to an image and spawns cars for it. In each of them a world is set up, a state is forced
 * by hand, the world is stepped and the resulting component values are read.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;
using Velkor.Game.Tests.Content;
using Velkor.Game.Tests.Core;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Vehicles;

/// <summary>The player tag over other cars and the HUD's NOS gauge.</summary>
public sealed class PlayerTagTests
{
    /// <summary>
    /// The expected scale grows with distance / 17.2, so the tag looks equally large on screen
    /// while the factor stays 1. At 70 m the factor 0.35 gives 0.006 * 0.35 * 70 / 17.2, about
    /// 0.00855. The 37.5 m row lies halfway between the factors 1 and 0.35.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 1)]
    [InlineData(37.5, 0.675, 1)]
    [InlineData(70, 0.35, 1)]
    [InlineData(75.5, 0.35, 0.5)]
    public void The_tag_keeps_its_size_up_close_shrinks_far_off_and_fades_out_at_long_range(float distance, float factor, float alpha)
    {
        using var world = ViewWorld.Start(out var camera);
        var tag = world.CreateObject("Tag");
        tag.AddComponent<CanvasGroup>();
        tag.Transform.LocalScale = new Vector3(0.006f);
        var billboard = tag.AddComponent<PlayerBillboard>();
        // Straight ahead along the view, so the distance is exactly the row's value and the facing
        // check has one clear answer.
        tag.Transform.Position = camera.Transform.Position + camera.Transform.Forward * distance;

        world.Step(0.02);

        Assert.Equal(0.006f * factor * distance / 17.2f, tag.Transform.LocalScale.X, 5);
        Assert.Equal(alpha, billboard.Alpha, 3);
        Assert.True(Vector3.Distance(camera.Transform.Forward, tag.Transform.Forward) < 1e-3f, "the tag does not face the view");
    }

    /// <summary>
    /// The new object's scale is one, and it must still be exactly one after the step: at this
    /// range the billboard sets the alpha to 0 and leaves the transform alone.
    /// </summary>
    [Fact]
    public void At_78_m_the_tag_is_gone_and_keeps_its_last_pose_and_size()
    {
        using var world = ViewWorld.Start(out var camera);
        var tag = world.CreateObject("Tag");
        tag.AddComponent<CanvasGroup>();
        var billboard = tag.AddComponent<PlayerBillboard>();
        tag.Transform.Position = camera.Transform.Position + camera.Transform.Forward * 78;
        world.Step(0.02);
        Assert.Equal((0f, Vector3.One), (billboard.Alpha, tag.Transform.LocalScale));
    }

    [Theory]
    [InlineData(GameMode.Mayhem, true)]
    [InlineData(GameMode.FaceToFace, false)]
    [InlineData(GameMode.ColorDash, false)]
    public void Another_players_tag_shows_their_nickname_as_typed_with_hit_points_only_in_mayhem(GameMode mode, bool withHitPoints)
    {
        using var rig = new VehicleRig(mode);
        // A template holding only a network view and the tag, so the nickname and the mode reach
        // the tag without a whole car being built.
        rig.World.Templates.Register("Tagged", root =>
        {
            root.AddComponent<Velkor.Networking.NetworkView>();
            VehicleBillboard.Build(root, 2);
        });
        var others = rig.FillRoom(1);
        // Markup in the name shows the difference between raw and interpreted text: the label must
        // hold the tags as typed and have rich text off.
        const string nickname = "<b>Ann</b>";
        // Set before the room settles, so the game client already knows the name when the tagged
        // object is spawned.
        others[0].NickName = nickname;
        rig.Rig.Settle();
        var car = rig.SpawnOf(others[0], "Tagged");
        rig.Rig.PumpFor(0.1);

        var tag = car.Transform.Find(VehicleBillboard.ObjectName)!.Owner.GetComponent<PlayerBillboard>()!;
        Assert.Equal(withHitPoints, tag.contentWithHP!.ActiveSelf);
        Assert.Equal(!withHitPoints, tag.contentWithoutHP!.ActiveSelf);
        Assert.All(tag.nameLabels, label => Assert.Equal((nickname, false), (label.Text, label.RichText)));
    }

    private sealed class GaugeWorld : IDisposable
    {
        public GaugeWorld()
        {
            // The Vehicles initializer runs before this constructor body, so the world exists
            // here. The image is handed to the gauge before the world is first stepped.
            Bar = Vehicles.World.CreateObject("Bar").AddComponent<Image>();
            Gauge = Vehicles.World.CreateObject("Gauge").AddComponent<NOSCapacityDisplay>();
            Gauge.capacityDisplayImage = Bar;
        }

        public TemplateWorld Vehicles { get; } = new();

        public Image Bar { get; }

        public NOSCapacityDisplay Gauge { get; }

        public SceneObject Car(float x) => Vehicles.SpawnAtRest(VehicleCatalogue.DefaultVehicle.vehicleName, x);

        /// <summary>The car's NOS module, holding its charge (no refill).</summary>
        public static NosModule Nos(SceneObject car)
        {
            var nos = car.GetComponent<VehicleController>()!.GetModule<NosModule>()!;
            // With refill on, the charge would creep up between the test's write and the gauge's
            // next read, and exact comparisons would fail.
            nos.RefillPerSecond = 0;
            return nos;
        }

        public void Dispose() => Vehicles.Dispose();
    }

    [Theory]
    [InlineData(0.9996f, 1f)]
    [InlineData(0.0004f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void The_gauge_snaps_to_full_and_empty_near_the_ends(float charge, float shown)
    {
        using var rig = new GaugeWorld();
        var car = rig.Car(0);
        // Gives the car time to get ready before it is registered; the test below covers
        // registration before that.
        rig.Vehicles.Run(0.04);
        rig.Gauge.OnLocalEntityRegistered(car);
        GaugeWorld.Nos(car).NormalizedCharge = charge;
        rig.Vehicles.Run(0.02);
        // Compared without a tolerance: 0.9996 has to become exactly 1 and 0.0004 exactly 0, while
        // 0.5 passes through unchanged.
        Assert.Equal(shown, rig.Bar.FillAmount);
    }

    [Fact]
    public void A_car_registered_before_it_is_ready_shows_empty_until_then_and_a_newer_car_takes_the_gauge_for_good()
    {
        using var rig = new GaugeWorld();
        var first = rig.Car(0);
        // Nothing has been stepped since the spawn, so the controller is not ready and the gauge
        // has to show 0 instead of a charge.
        rig.Gauge.OnLocalEntityRegistered(first);
        Assert.Equal(0, rig.Bar.FillAmount);
        var second = rig.Car(20);
        rig.Gauge.OnLocalEntityRegistered(second);
        GaugeWorld.Nos(first).NormalizedCharge = 0.2f;
        GaugeWorld.Nos(second).NormalizedCharge = 0.7f;

        // Both controllers get ready now; only the latest one counts.
        rig.Vehicles.Run(0.02);
        // Written again now that the controllers are ready, so the reading does not depend on what
        // getting ready did to the charge. The first car was given 0.2, so a gauge still following
        // it would not show 0.7.
        GaugeWorld.Nos(second).NormalizedCharge = 0.7f;
        rig.Vehicles.Run(0.02);
        Assert.Equal(0.7f, rig.Bar.FillAmount, 2);

        rig.Gauge.OnLocalEntityUnregistered(second);
        Assert.Equal(0, rig.Bar.FillAmount);
        // Another step proves that the gauge does not fall back to the first car, which is still
        // in the world.
        rig.Vehicles.Run(0.02);
        Assert.Equal(0, rig.Bar.FillAmount);
    }

    [Fact]
    public void The_test_volume_stops_the_local_car_on_its_handbrake_and_leaves_others_alone()
    {
        using var rig = new VehicleRig();
        var others = rig.FillRoom(1);
        var own = rig.SpawnOwn();
        var theirs = rig.SpawnOf(others[0], at: new Vector3(10, 0.6f, 0));
        var volume = rig.World.CreateObject("Test Volume").AddComponent<TriggerTest>();
        // Takes the first direct child with a collider, so the volume is handed a part of the car
        // and has to find the vehicle from there.
        Velkor.Engine.Physics.Collider BodyOf(SceneObject car) => car.Transform.Children.Select(c => c.Owner.GetComponent<Velkor.Engine.Physics.Collider>()).First(c => c is not null)!;

        // The trigger callback is called directly, so no contact has to be simulated. The other
        // player's car goes first and must keep its automatic input.
        volume.OnTriggerEnter(BodyOf(theirs));
        Assert.True(theirs.GetComponent<VehicleController>()!.Input.AutomaticInput);
        volume.OnTriggerEnter(BodyOf(own));
        var input = own.GetComponent<VehicleController>()!.Input;
        Assert.Equal((false, 1f, 1f, 0f), (input.AutomaticInput, input.Handbrake, input.Steering, input.Throttle));
    }
}
