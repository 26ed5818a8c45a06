/*
 * Follows a vehicle's wreck from the elimination to spectating: the order of its steps, what
 * triggers it, the explosion sound with its remote call, and the wheels that come off. The tests
 * of the whole sequence put players and cars into a VehicleRig with a wreck manager, set the
 * ELIMINATED property and pump frames, and several of them read the outcome from a WreckTimeline.
 * Others build a bare World and call VehicleSFX or WreckSteps directly, and the catalogue test
 * starts wrecks through StartWreck and lets physics run.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Net;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Vehicles;

public sealed class WreckTests
{
    private const string Eliminated = GameKeys.Player.ELIMINATED;

    [Fact]
    public void The_local_players_wreck_goes_frame_by_frame_and_ends_in_spectating_two_seconds_after_the_wheels_fly()
    {
        using var rig = new VehicleRig();
        rig.AddWreckManager();
        rig.FillRoom(1);
        var car = rig.SpawnOwn();
        // The timeline must be attached before the elimination: it hears the bus from the moment
        // it is enabled, and a "died" raised earlier would be lost.
        var timeline = WreckTimeline.Of(car);

        rig.Status.SetPlayerGameKeys(rig.LocalActor, (Eliminated, true));
        rig.Rig.PumpUntil(() => timeline.Spectating is not null);

        // The number is the frame, counted from the first note, so painting the body, loosening
        // the wheels and throwing them each take a frame of their own after the explosion. The two
        // remaining facts, "explosion out" and "spectating", depend on time and are measured
        // below.
        Assert.Equal(["0 died", "0 exploded", "0 stopped", "0 tag hidden", "1 body burnt", "2 wheels burnt", "2 wheels loose", "3 wheels thrown"],
            timeline.Facts.Take(8));
        var thrown = timeline.TimeOf("wheels thrown");
        // A wait of two seconds is noticed at the first frame after it ends, hence the allowance
        // of one frame. Spectating is timed from the thrown wheels, the explosion from its own
        // start three frames earlier.
        Assert.InRange(timeline.Spectating!.Value - thrown, 2, 2 + VehicleRigFrame);
        Assert.InRange(timeline.TimeOf("explosion out") - timeline.TimeOf("exploded"), 2, 2 + VehicleRigFrame);
        // The wreck stays where it is, its explosion put away under it.
        Assert.True(car.IsAlive());
        Assert.True(rig.Registry.TryGetGameObject(rig.LocalActor, out _));
        Assert.Single(car.Transform.Find(DeathVFXHandler.ContainerName)!.Children);
    }

    [Fact]
    public void Another_players_elimination_wrecks_the_copy_without_a_word_on_the_bus()
    {
        using var rig = new VehicleRig();
        rig.AddWreckManager();
        var other = rig.FillRoom(1)[0];
        var copy = rig.SpawnOf(other);
        var timeline = WreckTimeline.Of(copy);

        rig.Rig.SetOwn(other, (Eliminated, true));
        // Three seconds outlast the two-second explosion, so its end is noted too. No wait for
        // spectating is possible here, as that event concerns the local player.
        rig.Rig.PumpFor(3);

        // The frame number is cut off ("0 exploded" becomes "exploded"), so just the order is
        // compared. The list has neither "died" nor "spectating", which shows that the bus stayed
        // silent.
        Assert.Equal(["exploded", "stopped", "tag hidden", "body burnt", "wheels burnt", "wheels loose", "wheels thrown", "explosion out"],
            timeline.Facts.Select(f => f[(f.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void A_wreck_runs_once_per_actor_however_often_the_elimination_arrives()
    {
        using var rig = new VehicleRig();
        var manager = rig.AddWreckManager();
        var other = rig.FillRoom(1)[0];
        var own = rig.SpawnOwn();
        var copy = rig.SpawnOf(other);
        var wrecks = new List<int>();
        manager.WreckStarted += (actor, _) => wrecks.Add(actor);
        var timeline = WreckTimeline.Of(own);

        for (var i = 0; i < 3; i++)
        {
            rig.Rig.SetOwn(rig.Rig.Client, (Eliminated, true));
            // The death time changes with every round (10, 11, 12), so each update carries
            // something new even though the elimination itself is repeated.
            rig.Rig.SetOwn(other, (Eliminated, true), (GameKeys.Player.DEATH_TIME, 10.0 + i));
        }
        // One more trigger, this time past the player properties, to show that the guard against a
        // second wreck also covers direct calls.
        manager.TriggerDeath(rig.LocalActor);
        // Both cars are wrecked, yet one voice is expected: the copy's sound is left to a call
        // from its owner's client, and that client sends none here.
        Assert.Single(ExplosionVoices(rig.World));
        rig.Rig.PumpFor(3);

        // Comparing the whole list checks two things at once: one wreck per actor, and the local
        // one first because its property is set first.
        Assert.Equal([rig.LocalActor, other.LocalPlayer.ActorNumber], wrecks);
        Assert.Equal(1, timeline.Count("died"));
        Assert.Equal(1, timeline.Count("spectating"));
        foreach (var car in new[] { own, copy })
            Assert.Single(car.Transform.Find(DeathVFXHandler.ContainerName)!.Children);
    }

    [Fact]
    public void An_elimination_without_a_vehicle_is_logged_and_nothing_else_happens()
    {
        using var rig = new VehicleRig();
        rig.AddWreckManager();
        // The room is filled but no car is spawned, so the manager finds no vehicle for the local
        // actor.
        rig.FillRoom(1);
        var died = 0;
        Action count = () => died++;
        LocalEvents.LocalPlayerDied += count;
        using var log = LogCapture.ExpectErrors();
        try
        {
            rig.Status.SetPlayerGameKeys(rig.LocalActor, (Eliminated, true));
            rig.Rig.Settle();

            // The whole error list is compared, so a second error from a later wreck step would
            // fail the test as well.
            Assert.Equal([$"VehicleDeathManager ▸ Actor {rig.LocalActor} not found."], log.Errors);
            Assert.Equal(0, died);
        }
        finally
        {
            LocalEvents.LocalPlayerDied -= count;
        }
    }

    [Fact]
    public void A_vehicle_without_its_burnt_paint_explodes_stops_and_loses_its_tag_but_keeps_its_paint_and_wheels()
    {
        using var rig = new VehicleRig();
        rig.AddWreckManager();
        rig.FillRoom(1);
        // This template yields no burnt material, so the steps that paint, loosen and throw are
        // left out while the rest of the sequence goes on.
        var car = rig.SpawnOwn(TestVehicles.CarWithoutVfx);
        var timeline = WreckTimeline.Of(car);

        rig.Status.SetPlayerGameKeys(rig.LocalActor, (Eliminated, true));
        rig.Rig.PumpUntil(() => timeline.Spectating is not null);

        // Spectating must still be reached without the wheel steps, otherwise the eliminated
        // player would stay with the wreck.
        Assert.Equal(["died", "exploded", "stopped", "tag hidden", "explosion out", "spectating"], timeline.Facts.Select(f => f[(f.IndexOf(' ') + 1)..]));
        // Loosening gives a wheel its rigid body, so a wheel without one was not touched.
        Assert.All(car.GetComponent<VehicleRenderers>()!.wheelRenderers, w => Assert.Null(w.GetComponent<RigidBody>()));
    }

    [Fact]
    public void The_dying_players_own_car_has_the_explosion_played_once_on_every_client_through_the_explosion_group()
    {
        using var rig = new VehicleRig();
        rig.AddWreckManager();
        var other = rig.FillRoom(1)[0];
        var own = rig.SpawnOwn();
        rig.SpawnOf(other);
        var calls = new List<RemoteCallMessage>();
        // The other client stands for the remote side: what it receives is what the dying player's
        // client sent through the server.
        other.RemoteCallReceived += calls.Add;

        rig.Status.SetPlayerGameKeys(rig.LocalActor, (Eliminated, true));
        rig.Rig.Settle();

        var voice = Assert.Single(ExplosionVoices(rig.World));
        // The sound source sits on a child object directly under the car, so its parent tells
        // which car is heard.
        Assert.Same(own, voice.Source.Owner.Transform.Parent!.Owner);
        Assert.Same(rig.World.GetSystem<GameMixers>().VehicleExplosion, voice.Source.OutputGroup);
        Assert.Equal(1, voice.Source.SpatialBlend);
        var call = Assert.Single(calls);
        // The view id ties the call to the dying player's car; the copy's view must not turn up
        // here.
        Assert.Equal((own.GetComponent<NetworkView>()!.ViewId, VehicleSFX.PlayExplosionCall), (call.ViewId, call.Method));
    }

    [Fact]
    public void An_explosion_call_from_anyone_but_the_cars_owner_is_refused()
    {
        using var rig = new VehicleRig();
        rig.AddWreckManager();
        var hostile = rig.FillRoom(1)[0];
        var view = rig.SpawnOwn().GetComponent<NetworkView>()!.ViewId;
        // Start is used in place of ExpectErrors because the refusal is logged as a warning.
        using var log = LogCapture.Start();

        // The view belongs to the local player's car while the sender is the other actor, which is
        // the mismatch the receiver has to notice.
        hostile.SendRemoteCall(view, VehicleSFX.PlayExplosionCall, RemoteCallTarget.AllViaServer);
        rig.Rig.Settle();

        Assert.Empty(ExplosionVoices(rig.World));
        Assert.Contains(log.Warnings, w => w.Contains($"{VehicleSFX.PlayExplosionCall} from actor {hostile.LocalPlayer.ActorNumber}") && w.Contains("refused"));
    }

    /// <summary>
    /// Null stands for no mixer at all, "Engines" for a mixer that has a group but not the one
    /// named Explosion. The messages are compared character for character, so a change of wording
    /// in VehicleSFX has to be repeated here.
    /// </summary>
    public static TheoryData<string?, string> MixerWarnings => new()
    {
        { null, "[VehicleSFX] vehicleSFXMixer не назначен." },
        { "Engines", "[VehicleSFX] Не найдена группа 'Explosion' в vehicleSFXMixer." },
    };

    [Theory]
    [MemberData(nameof(MixerWarnings))]
    public void Without_a_mixer_or_its_explosion_group_the_sound_goes_straight_out_with_a_warning(string? group, string warning)
    {
        using var world = new World(new Velkor.Engine.Time.ManualTimeSource());
        using var log = LogCapture.Start();
        var mixer = group is null ? null : new AudioMixer("Vehicles");
        mixer?.AddGroup(group!);
        var obj = world.CreateObject("Car");
        // The object stays inactive until the mixer field is set, because the component checks its
        // mixer when it goes live.
        obj.SetActive(false);
        obj.AddComponent<VehicleSFX>().vehicleSFXMixer = mixer;

        obj.SetActive(true);

        // One warning is expected in either case: a missing mixer must not also be reported as a
        // missing group.
        Assert.Equal([warning], log.Warnings);
        Assert.Null(obj.Transform.Find(VehicleSFX.SourceObjectName)!.Owner.GetComponent<AudioSource>()!.OutputGroup);
    }

    [Fact]
    public void A_loose_wheel_flies_away_from_the_cars_middle_and_spins_one_at_the_middle_only_spins_and_a_wheel_with_a_body_keeps_it()
    {
        using var world = new World(new Velkor.Engine.Time.ManualTimeSource());
        var car = world.CreateObject("Car");
        // The car stands away from the world's origin so that a push measured from the origin
        // would show. The wheel at local (1, 0, 0) is at (6, 1, 5) in the world and must still fly
        // along +X.
        car.Transform.Position = new Vector3(5, 1, 5);
        var renderers = car.AddComponent<VehicleRenderers>();
        var aside = Wheel(car, new Vector3(1, 0, 0));
        var middle = Wheel(car, Vector3.Zero);
        var heavy = Wheel(car, new Vector3(0, 0, -1));
        // This wheel has its own body before the wreck; its mass and gravity setting differ from
        // those of a loosened wheel, so an overwrite would be seen below.
        var own = heavy.Owner.AddComponent<RigidBody>();
        own.Mass = 40;
        own.UseGravity = false;
        renderers.wheelRenderers = [aside, middle, heavy];
        var parts = new WreckSteps.Parts(renderers, TestVehicles.Burnt);

        // Loosening has to come first, since the throw acts on the rigid bodies it provides.
        WreckSteps.LoosenWheels(parts);
        WreckSteps.ThrowWheels(parts, car);

        var asideBody = aside.Owner.GetComponent<RigidBody>()!;
        Assert.Equal((WreckSteps.LooseWheelMass, true, false, true), (asideBody.Mass, asideBody.Interpolate, asideBody.IsKinematic, asideBody.UseGravity));
        Assert.NotEmpty(aside.Owner.GetComponent<ConvexMeshCollider>()!.Vertices);
        AssertPushed(asideBody.Velocity, Vector3.UnitX, WreckSteps.LooseWheelMass);
        // A wheel at the middle has no direction to be pushed in, so its velocity stays exactly
        // zero and the spin alone is applied.
        Assert.Equal(Vector3.Zero, middle.Owner.GetComponent<RigidBody>()!.Velocity);
        Assert.True(middle.Owner.GetComponent<RigidBody>()!.AngularVelocity.Length() > 0);
        Assert.Same(own, heavy.Owner.GetComponent<RigidBody>());
        Assert.Equal((40f, false), (own.Mass, own.UseGravity));
        // The same range of push moves a heavier wheel more slowly: the speed is the push divided
        // by 40 here, not by the loose wheel's mass.
        AssertPushed(own.Velocity, -Vector3.UnitZ, 40);
        // No separate painting step is called in this test, so the burnt material comes with the
        // loosening. That is why the timeline sees "wheels burnt" and "wheels loose" in the same
        // frame.
        Assert.All(renderers.wheelRenderers, w => Assert.Same(TestVehicles.Burnt, w.SharedMaterial));
    }

    /// <summary>
    /// The game's own cars of each body type: the wreck settles on the floor where it stood, its
    /// wheels come off, fall to the floor and stay near it, and the explosion is put out under it.
    /// </summary>
    [Theory]
    [InlineData("Phantom")]
    [InlineData("Ranger")]
    [InlineData("Titan")]
    public void A_catalogue_car_settles_in_place_as_a_wreck_and_its_wheels_come_off_onto_the_floor_beside_it(string vehicle)
    {
        using var world = new Content.TemplateWorld();
        var manager = ArenaScenes.AddWreckManager(world.World);
        var car = world.SpawnAtRest(vehicle);
        // The car gets a second to come to rest first, so that its own settling is not counted as
        // movement of the wreck.
        world.Run(1);
        var stood = car.Transform.Position;

        manager.StartWreck(car, isLocalPlayer: false);
        // Five seconds cover the two-second explosion and leave the body and wheels time to fall
        // and come to rest.
        world.Run(5);

        var wreck = car.GetComponent<RigidBody>()!;
        Assert.InRange(Vector2.Distance(new(stood.X, stood.Z), new(car.Transform.Position.X, car.Transform.Position.Z)), 0, 0.1f);
        // With its wheels gone the body may sink by up to half a unit, but it must not end up
        // higher than it stood.
        Assert.InRange(stood.Y - car.Transform.Position.Y, 0, 0.5f);
        // Linear and angular speed are added, so one small bound shows that the wreck neither
        // slides nor turns.
        Assert.InRange(wreck.Velocity.Length() + wreck.AngularVelocity.Length(), 0, 0.02f);
        foreach (var wheel in car.GetComponent<VehicleRenderers>()!.wheelRenderers)
        {
            Assert.InRange(wheel.Transform.Position.Y, 0, 1);
            // The lower bound shows that the wheel left the car, the upper one that it did not fly
            // off.
            Assert.InRange(Vector3.Distance(wheel.Transform.Position, car.Transform.Position), 1, 10);
        }
        Assert.False(car.Transform.Find(DeathVFXHandler.ContainerName)!.GetChild(0).Owner.ActiveSelf);
    }

    /// <summary>
    /// One step of the test rig, used as the tolerance for waits that can only be observed at frame
    /// boundaries.
    /// </summary>
    private const double VehicleRigFrame = Core.LoopbackRig.StepSeconds;

    /// <summary>
    /// Expects a unit vector in away. The direction is compared apart from the speed, which must
    /// lie between the smallest and largest push divided by the mass, with a little room for
    /// rounding. A resting body fails, as a zero vector has no direction to normalise.
    /// </summary>
    private static void AssertPushed(Vector3 velocity, Vector3 away, float mass)
    {
        Assert.Equal(0, Vector3.Distance(Vector3.Normalize(velocity), away), 4);
        Assert.InRange(velocity.Length(), WreckSteps.MinPush / mass - 1e-4f, WreckSteps.MaxPush / mass + 1e-4f);
    }

    /// <summary>
    /// The mesh matters: the convex collider of a loosened wheel takes its vertices from it. The
    /// position is local to the car, so it is also the wheel's offset from the car's middle.
    /// </summary>
    private static MeshRenderer Wheel(SceneObject car, Vector3 at)
    {
        var wheel = car.CreateChild("Wheel").AddComponent<MeshRenderer>();
        wheel.Transform.LocalPosition = at;
        wheel.SharedMesh = MeshShapes.Cylinder(0.3f, 0.2f, 8);
        return wheel;
    }

    /// <summary>
    /// Voices are picked by their clip, so engine or other sounds playing in the world do not
    /// count.
    /// </summary>
    private static List<AudioVoice> ExplosionVoices(World world) =>
        world.GetSystem<AudioSystem>().Voices.Where(v => v.Clip == world.GetSystem<WreckSoundBank>().Explosion).ToList();
}
