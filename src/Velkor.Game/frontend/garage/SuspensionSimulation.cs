using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Tweening;
using Velkor;

/// <summary>
/// Settles a model that arrives on the showroom stand with a short damped bounce of its "Body"
/// child, then eases it back to rest. Each body's rest pose is taken the first time it bounces,
/// so a bounce that starts while another is under way never moves the rest.
/// </summary>
public sealed class SuspensionSimulation : Behaviour
{
    public const int NumWaves = 2;
    public const float StartAmplitude = 0.039f;
    public const float DecayFactor = 0.2f;
    public const float SettleSeconds = 0.5f;

    private readonly Dictionary<Transform, Vector3> _restPoses = new(ReferenceEqualityComparer.Instance);
    private Tween? _suspensionTween;
    private Transform? _bouncingBody;

    /// <summary>The body's height offset after <paramref name="elapsed"/> of a bounce lasting <paramref name="duration"/>.</summary>
    public static float Offset(float elapsed, float duration)
    {
        var waveLength = duration / NumWaves;
        if (!(waveLength > 0)) return 0;
        var phase = 2 * MathF.PI * (elapsed % waveLength) / waveLength - MathF.PI / 2;
        return StartAmplitude * MathF.Pow(DecayFactor, elapsed / waveLength) * MathF.Sin(phase);
    }

    public void SimulateSuspension(SceneObject? vehicle, float duration)
    {
        if (!vehicle.IsAlive() || vehicle.Transform.Find(VehicleParts.Body) is not { } body) return;
        StopBounce();
        if (!_restPoses.TryGetValue(body, out var rest)) _restPoses[body] = rest = body.LocalPosition;
        duration = float.IsFinite(duration) ? Math.Max(0, duration) : 0;

        var elapsed = 0f;
        var waves = Tween.To(World, () => elapsed, value =>
        {
            elapsed = value;
            body.LocalPosition = rest + new Vector3(0, Offset(value, duration), 0);
        }, duration, duration).LinkTo(body);
        _suspensionTween = Tween.Sequence(World)
            .Append(waves)
            .Append(body.TweenLocalMove(rest, SettleSeconds).SetEasing(Easing.OutQuad))
            .LinkTo(body);
        _bouncingBody = body;
    }

    /// <summary>Kills the running bounce where it stands and puts its body back at rest.</summary>
    private void StopBounce()
    {
        if (_suspensionTween is { IsActive: true } running)
        {
            running.Kill();
            if (_bouncingBody.IsAlive() && _restPoses.TryGetValue(_bouncingBody, out var rest)) _bouncingBody.LocalPosition = rest;
        }
        _suspensionTween = null;
        _bouncingBody = null;
    }
}
