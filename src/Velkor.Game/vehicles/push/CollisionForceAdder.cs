using System.Numerics;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Physics;

/// <summary>
/// A local extra push on every client where a contact happens: the hit body is shoved along the
/// contact's sliding (tangential) relative velocity, by a factor that depends on which kind of
/// vehicle hits which. It keeps the hit body's vertical speed and only its yaw spin, so a shove
/// never lifts or rolls a car. Nothing is sent.
/// </summary>
public sealed class CollisionForceAdder : Behaviour, IContactHandler
{
    public VehicleType vehicleType = VehicleType.Sport;

    private readonly float _forceMultiplier = 144;

    public void OnContactEnter(Contact contact)
    {
        if (contact.OtherBody is not { } other || contact.Points.Count == 0) return;
        var target = contact.OtherObject.GetComponentInParent<CollisionForceAdder>();
        var factor = target is null ? 1 : GetTypeMultiplier(vehicleType, target.vehicleType);
        if (ImpulseOf(contact.Points[0].Normal, contact.RelativeVelocity, factor, _forceMultiplier) is not { } impulse) return;
        var vertical = other.Velocity.Y;
        other.AddForce(impulse, ForceMode.Impulse);
        var velocity = other.Velocity;
        other.Velocity = new Vector3(velocity.X, vertical, velocity.Z);
        other.AngularVelocity = new Vector3(0, other.AngularVelocity.Y, 0);
    }

    /// <summary>The push along the tangential part of <paramref name="velocity"/>; none when that part is under 0.1.</summary>
    internal static Vector3? ImpulseOf(Vector3 normal, Vector3 velocity, float factor, float multiplier)
    {
        var nn = Vector3.Dot(normal, normal);
        var tangential = nn >= float.Epsilon ? velocity - normal * (Vector3.Dot(normal, velocity) / nn) : velocity;
        if (Vector3.Dot(tangential, tangential) < 0.01f) return null;
        return factor * (tangential.Length() * Vector3.Normalize(tangential) * multiplier);
    }

    /// <summary>How hard a vehicle of one kind shoves one of another: a light car barely moves a heavy one.</summary>
    internal static float GetTypeMultiplier(VehicleType attacker, VehicleType target) => attacker switch
    {
        VehicleType.Sport => target switch
        {
            VehicleType.SUV => 0.25f,
            VehicleType.Heavy => 0,
            _ => 1,
        },
        VehicleType.SUV => target switch
        {
            VehicleType.SUV => 0.8f,
            VehicleType.Heavy => 0.3f,
            _ => 1,
        },
        VehicleType.Heavy => 1.33f,
        _ => 1,
    };
}
