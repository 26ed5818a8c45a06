using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Tweening;

/// <summary>Turns a heal point's wrench about its own up axis while the point is there; 4 s a turn at the default speed.</summary>
public sealed class HealPointAnimation : Behaviour
{
    public SceneObject? wrenchObject;

    /// <summary>Degrees per second.</summary>
    public float speed = 90;

    protected override void OnEnable()
    {
        if (!wrenchObject.IsAlive() || speed <= 0) return;
        wrenchObject.Transform.TweenRotateBy(new Vector3(0, 360, 0), 360 / speed).SetEasing(Easing.Linear).SetLoops(-1, LoopMode.Restart);
    }

    protected override void OnDisable()
    {
        if (wrenchObject.IsAlive()) wrenchObject.Transform.KillTweens();
    }
}
