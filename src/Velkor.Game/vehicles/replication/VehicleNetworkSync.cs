using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Streams the vehicle's rigid body from its owner to every copy: position, rotation (Euler
/// degrees), velocity and angular velocity. A copy predicts the received pose over the
/// message's lag, eases towards it when close and snaps to it when far.
/// </summary>
public sealed class VehicleNetworkSync : NetworkBehaviour, IStreamObserver
{
    public const int SendRate = 35;
    public const int SerializationRate = 30;

    /// <summary>Squared distance from which a copy jumps to the received pose instead of easing (about 8.37 m).</summary>
    public const float SnapDistanceSquared = 70;

    /// <summary>A stamp older than this is taken as this old, so a stale message cannot fling a copy.</summary>
    public const float MaxLagSeconds = 0.5f;

    public float PositionLerpSpeed = 3;
    public float RotationLerpSpeed = 10;

    private RigidBody? _rb;
    private bool _droppedBadState;

    protected override void OnFirstFrame()
    {
        _rb = GetComponent<RigidBody>();
        if (_rb is null)
        {
            Log.Error("VehicleNetwork requires a Rigidbody component to function.");
            Enabled = false;
        }
        Session.SendRate = SendRate;
        Session.SerializationRate = SerializationRate;
    }

    public void OnSerialize(StateWriter writer)
    {
        if (!_rb.IsAlive()) return;
        writer.WriteVector3(_rb.Position);
        writer.WriteVector3(Rotations.ToEuler(_rb.Rotation));
        writer.WriteVector3(_rb.Velocity);
        writer.WriteVector3(_rb.AngularVelocity);
    }

    public void OnDeserialize(StateReader reader) =>
        Receive(reader.ReadVector3(), reader.ReadVector3(), reader.ReadVector3(), reader.ReadVector3(), reader.SentServerTime);

    /// <summary>One received state: dropped whole when any value is not finite, otherwise predicted over its lag and applied.</summary>
    internal void Receive(Vector3 position, Vector3 euler, Vector3 velocity, Vector3 angularVelocity, double sentServerTime)
    {
        if (!_rb.IsAlive()) return;
        if (!IsFinite(position) || !IsFinite(euler) || !IsFinite(velocity) || !IsFinite(angularVelocity))
        {
            if (!_droppedBadState) Log.Warning($"{Owner.Name}: a vehicle state that is not finite was dropped.");
            _droppedBadState = true;
            return;
        }
        var lag = LagOf(Session.Client?.ServerTime ?? sentServerTime, sentServerTime);
        var predictedPosition = position + velocity * lag;
        var predictedRotation = PredictRotation(Rotations.Euler(euler), angularVelocity, lag);
        SyncRigidbody(predictedPosition, predictedRotation, velocity, angularVelocity);
    }

    /// <summary>Eases the body towards a received state, or puts it there when it is far; takes the velocities as they are.</summary>
    public void SyncRigidbody(Vector3 pos, Quaternion rot, Vector3 velocity, Vector3 angularVelocity)
    {
        if (!_rb.IsAlive()) return;
        var current = _rb.Position;
        if (Vector3.DistanceSquared(pos, current) < SnapDistanceSquared)
        {
            var dt = World.Time.DeltaTime;
            _rb.MovePosition(current + (pos - current) * Math.Clamp(PositionLerpSpeed * dt, 0, 1));
            _rb.MoveRotation(Quaternion.Lerp(_rb.Rotation, rot, Math.Clamp(RotationLerpSpeed * dt, 0, 1)));
        }
        else
        {
            _rb.MovePosition(pos);
            _rb.MoveRotation(rot);
        }
        _rb.Velocity = velocity;
        _rb.AngularVelocity = angularVelocity;
    }

    /// <summary>How long ago a message was sent, in seconds: never negative, at most <see cref="MaxLagSeconds"/>, 0 for a stamp that is not a number.</summary>
    public static float LagOf(double now, double sentServerTime)
    {
        var lag = Math.Abs(now - sentServerTime);
        return double.IsFinite(lag) ? (float)Math.Min(lag, MaxLagSeconds) : 0;
    }

    /// <summary>
    /// Turns <paramref name="rotation"/> on by <paramref name="angularVelocity"/> (radians per
    /// second about world axes) for <paramref name="seconds"/>.
    /// </summary>
    public static Quaternion PredictRotation(Quaternion rotation, Vector3 angularVelocity, float seconds)
    {
        var rate = angularVelocity.Length();
        if (rate * seconds < 1e-6f) return rotation;
        var turn = Quaternion.CreateFromAxisAngle(angularVelocity / rate, rate * seconds);
        return Quaternion.Normalize(turn * rotation);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
