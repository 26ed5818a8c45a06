using System.Numerics;
using Jitter2.Collision.Shapes;
using JWorld = Jitter2.World;

namespace Velkor.Engine.Physics;

/// <summary>
/// The physics of one world, over a Jitter2 world. Each fixed step (after the fixed-step
/// callbacks) it picks up hand-made transform changes, applies moves and forces, steps the
/// simulation, writes body poses back to their transforms, then raises contact and trigger
/// callbacks. Reach it with <c>world.GetSystem&lt;PhysicsSystem&gt;()</c>.
/// </summary>
/// <remarks>
/// A collider or body that is disabled, deactivated or destroyed leaves the simulation at once
/// and receives no further callbacks (no exit either); whoever was touching or overlapping it
/// gets the exit callback at the next physics step.
/// </remarks>
public sealed partial class PhysicsSystem : WorldSystem
{
    private readonly JWorld _world = new();
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _triggers = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly List<Collider> _dirtyColliders = [];
    private readonly List<RigidBody> _dirtyBodies = [];
    private readonly List<RigidBodyShape> _shapeBuffer = [];
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggerTracker;
    private readonly LayerFilter _layerFilter;
    private int _nextColliderId;
    private long _syncedTransformChanges = -1;

    public PhysicsSystem()
    {
        _contacts = new ContactTracker(this);
        _triggerTracker = new TriggerTracker(this);
        _layerFilter = new LayerFilter(this);
        _world.Gravity = new Jitter2.LinearMath.JVector(0, -9.81f, 0);
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Which layers collide (triggers, queries with masks and contacts all respect it).</summary>
    public LayerCollisionMatrix CollisionMatrix { get; } = new();

    /// <summary>Whether queries first pick up transforms moved by hand since the last step.</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Steps on Jitter's worker threads; off by default so parallel worlds stay independent.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Number of physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal JWorld Jitter => _world;

    internal IReadOnlyList<Collider> Triggers => _triggers;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CollisionMatrix.Ignore(layerA, layerB, ignore);
        _world.BroadPhaseFilter = CollisionMatrix.HasIgnoredPairs ? _layerFilter : null;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => CollisionMatrix.IsIgnored(layerA, layerB);

    protected internal override void FixedStep(float deltaTime) => Simulate(deltaTime);

    protected internal override void Shutdown() => _world.Dispose();

    /// <summary>One physics step of <paramref name="dt"/> seconds with its callbacks.</summary>
    internal void Simulate(float dt)
    {
        StepCount++;
        SyncTransforms();
        foreach (var body in _bodies) body.BeforeStep(dt);
        _world.Step(dt, MultiThreaded);
        foreach (var body in _bodies)
        {
            body.AfterStep();
            WriteBack(body);
        }
        _contacts.ApplyEvents();
        _triggerTracker.Detect();
        _contacts.Dispatch();
        _triggerTracker.Dispatch();
    }

    internal bool TryGetOwner(ulong shapeId, out Collider collider) => _shapeOwners.TryGetValue(shapeId, out collider!);

    internal bool LayersCollide(Collider a, Collider b) => CollisionMatrix.Collides(a.Owner.Layer, b.Owner.Layer);
}
