/*
 * Records what happens to one car and when, from two sources. Handlers on the static LocalEvents
 * note the death and the spectating as they are raised, and OnAfterFrame inspects the car and
 * passes its findings through Once. Both end in Note, which stamps the frame and time. Bus events
 * are noted each time they arrive, so Count can reveal a repeated one, while an observed state is
 * kept once.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Vehicles;

/// <summary>
/// Watches one car through its wreck: after every frame, each fact about it that holds for the
/// first time is noted as "{frame} {fact}", with the local player's death and spectating from
/// the bus among them; frames count from the first note.
/// </summary>
internal sealed class WreckTimeline : Behaviour
{
    private readonly List<(string Fact, int Frame, double Time)> _notes = [];
    private SceneObject? _car;
    /// <summary>
    /// Set by the first note from either source and never moved afterwards, so that note has frame
    /// 0.
    /// </summary>
    private int? _firstFrame;

    public IEnumerable<string> Facts => _notes.Select(n => $"{n.Frame - _firstFrame} {n.Fact}");

    /// <summary>
    /// The cast to a nullable makes a missing note come out as null; a plain double would give 0,
    /// which looks like a real time.
    /// </summary>
    public double? Spectating => _notes.Where(n => n.Fact == "spectating").Select(n => (double?)n.Time).FirstOrDefault();

    public static WreckTimeline Of(SceneObject car)
    {
        // The watcher lives on an object of its own, so switching off the car or parts of it does
        // not stop the notes.
        var timeline = car.World.CreateObject(nameof(WreckTimeline)).AddComponent<WreckTimeline>();
        timeline._car = car;
        return timeline;
    }

    /// <summary>
    /// Throws when the fact was not noted or was noted more than once, so a test cannot measure
    /// from an ambiguous moment.
    /// </summary>
    public double TimeOf(string fact) => _notes.Single(n => n.Fact == fact).Time;

    public int Count(string fact) => _notes.Count(n => n.Fact == fact);

    protected override void OnEnable()
    {
        LocalEvents.LocalPlayerDied += OnDied;
        LocalEvents.EnterObserverMode += OnSpectating;
    }

    protected override void OnDisable()
    {
        LocalEvents.LocalPlayerDied -= OnDied;
        LocalEvents.EnterObserverMode -= OnSpectating;
    }

    protected override void OnAfterFrame()
    {
        // A destroyed car is no longer inspected; bus events are still noted.
        if (!_car.IsAlive()) return;
        var renderers = _car.GetComponent<VehicleRenderers>()!;
        // Null when the car has no VehicleVFX or no burnt material; the two "burnt" facts then
        // cannot hold.
        var burnt = _car.GetComponent<VehicleVFX>()?.exploded_Mat;
        var wheels = renderers.wheelRenderers;
        var explosion = _car.Transform.Find(DeathVFXHandler.ContainerName)?.Children.FirstOrDefault()?.Owner;
        Once("exploded", explosion is { ActiveSelf: true } && explosion.GetComponentsInChildren<ParticleEmitter>().Exists(e => e.IsPlaying));
        // Inactive wheel controllers are checked too, and a car without a VehicleController does
        // not count as stopped.
        Once("stopped", _car.GetComponentsInChildren<WheelController>(includeInactive: true).TrueForAll(w => !w.Enabled)
            && _car.GetComponent<VehicleController>() is { Enabled: false });
        Once("tag hidden", _car.Transform.Find(VehicleParts.Billboard) is { Owner.ActiveSelf: false });
        Once("body burnt", burnt is not null && renderers.bodyRenderer!.SharedMaterial == burnt && renderers.spoilerRenderer!.SharedMaterial == burnt);
        Once("wheels burnt", burnt is not null && Array.TrueForAll(wheels, w => w.SharedMaterial == burnt));
        Once("wheels loose", Array.TrueForAll(wheels, w => w.GetComponent<RigidBody>() is { Mass: WreckSteps.LooseWheelMass }
            && w.GetComponent<ConvexMeshCollider>() is not null));
        Once("wheels thrown", Array.TrueForAll(wheels, w => IsThrown(w, _car.Transform.Position)));
        Once("explosion out", explosion is { ActiveSelf: false });
    }

    // Moving away from the car's middle about as fast as the push makes it, and spinning.
    private static bool IsThrown(MeshRenderer wheel, Vector3 middle) =>
        wheel.GetComponent<RigidBody>() is { } body
        && Vector3.Dot(body.Velocity, Vector3.Normalize(wheel.Transform.Position - middle)) >= WreckSteps.MinPush / WreckSteps.LooseWheelMass * 0.8f
        && body.AngularVelocity.Length() > 1;

    private void OnDied() => Note("died");

    private void OnSpectating() => Note("spectating");

    /// <summary>
    /// A state such as "stopped" holds for many frames; the look-up keeps the first of them.
    /// </summary>
    private void Once(string fact, bool holds)
    {
        if (holds && !_notes.Exists(n => n.Fact == fact)) Note(fact);
    }

    private void Note(string fact)
    {
        _firstFrame ??= World.Time.FrameCount;
        _notes.Add((fact, World.Time.FrameCount, World.Time.FrameTime));
    }
}
