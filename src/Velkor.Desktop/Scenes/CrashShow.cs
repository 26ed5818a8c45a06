using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// Sets one car into the flank of another that crosses its way, so that both dent and the
/// rammer throws sparks as it pushes the other aside; and sets them up again every few seconds,
/// so their dents add up.
/// </summary>
public sealed class CrashShow : Behaviour
{
    public const float Period = 2;
    public const float RamSpeed = 10;
    public const float CrossSpeed = 4;
    public const float Apart = 7;

    private SceneObject? _rammer;
    private SceneObject? _crosser;
    private Vector3 _middle;
    private double _next;

    /// <summary>The car that rams, the one it rams and where they meet; set once, right after the component is added.</summary>
    public void Stage(SceneObject rammer, SceneObject crosser, Vector3 middle)
    {
        _rammer = rammer;
        _crosser = crosser;
        _middle = middle;
    }

    protected override void OnFixedStep()
    {
        if (World.Time.FrameTime < _next || !_rammer.IsAlive() || !_crosser.IsAlive()) return;
        _next = World.Time.FrameTime + Period;
        // The crosser reaches the meeting point just as the rammer does.
        var crossLead = CrossSpeed * Apart / RamSpeed;
        Launch(_rammer, _middle + new Vector3(0, 0.6f, -Apart), Rotations.Euler(0, 0, 0), RamSpeed);
        Launch(_crosser, _middle + new Vector3(-crossLead, 0.6f, 1.1f), Rotations.Euler(0, 90, 0), CrossSpeed);
    }

    private static void Launch(SceneObject car, Vector3 position, Quaternion rotation, float speed)
    {
        if (car.GetComponent<RigidBody>() is not { } body) return;
        body.Position = position;
        body.Rotation = rotation;
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * speed;
    }
}
