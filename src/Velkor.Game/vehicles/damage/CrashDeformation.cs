using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Randomness;

namespace Velkor;

/// <summary>
/// The arithmetic of a crash dent: vertices and parts pushed along the vehicle's velocity with a
/// linear falloff around the contact point, each kept within a reach of its rest place, and
/// parts twisted a little; and the pose of a spark that trails a scraping vehicle.
/// </summary>
public static class CrashDeformation
{
    /// <summary>The share of a push that a vertex takes in one dent.</summary>
    public const float VertexPushShare = 0.3f;

    /// <summary>A node twist adds its size divided by this to the node's damage.</summary>
    public const float TwistDamageScale = 45;

    /// <summary>The steepest a spark may point up or down, in degrees.</summary>
    public const float MaxSparkPitch = 20;

    private const float ZeroLength = 1e-5f;

    /// <summary>How a vehicle dents; the defaults are those of a new <see cref="Vehicle_Damage"/>.</summary>
    public sealed record Settings(
        float DamageRadius = 0.33f,
        float MaxDisplacement = 0.184f,
        float MaxVertexFracture = 0,
        float NodeDamageRadius = 0.34f,
        float MaxNodeRotation = 14,
        float NodeRotationRate = 10);

    /// <summary>
    /// Dents <paramref name="vertices"/> (in the mesh's space) at <paramref name="point"/> under
    /// <paramref name="velocity"/>, both in that space, keeping each within the settings' reach of
    /// its <paramref name="rest"/> place. Returns the mean push of the vertices moved (0 for none)
    /// and their count.
    /// </summary>
    public static (float MeanPush, int Moved) DentVertices(Span<Vector3> vertices, ReadOnlySpan<Vector3> rest, Vector3 point, Vector3 velocity, Settings settings)
    {
        var radius = settings.DamageRadius;
        var reach = radius * radius;
        var moved = 0;
        var sum = 0f;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var squared = Vector3.DistanceSquared(v, point);
            if (squared >= reach) continue;
            var falloff = radius - MathF.Sqrt(squared);
            var push = velocity * (falloff / radius) + Fracture(settings.MaxVertexFracture);
            vertices[i] = Clamp(v + push * VertexPushShare, rest[i], settings.MaxDisplacement);
            moved++;
            sum += push.Length();
        }
        return (moved == 0 ? 0 : sum / moved, moved);
    }

    /// <summary>
    /// Pushes and twists a part at world <paramref name="point"/> under world <paramref name="velocity"/>:
    /// pushed when it stands within the damage radius (never farther than the reach from its rest
    /// place <paramref name="restLocal"/>), twisted when within the node radius. Returns the damage done.
    /// </summary>
    public static float DentNode(Transform node, Vector3 restLocal, Vector3 point, Vector3 velocity, Settings settings)
    {
        var squared = Vector3.DistanceSquared(point, node.Position);
        var radius = settings.DamageRadius;
        var falloff = (radius - MathF.Sqrt(squared)) / radius;
        var damage = 0f;
        if (squared < radius * radius)
        {
            var push = velocity * falloff + Fracture(settings.MaxVertexFracture);
            node.Position += push;
            node.LocalPosition = Clamp(node.LocalPosition, restLocal, settings.MaxDisplacement);
            damage = push.Length();
        }
        if (squared < settings.NodeDamageRadius * settings.NodeDamageRadius)
        {
            var twist = SeededRandom.OnUnitSphere * (falloff * settings.NodeRotationRate);
            node.LocalEulerAngles = Twisted(node.LocalEulerAngles, twist, settings.MaxNodeRotation);
            damage += twist.Length() / TwistDamageScale;
        }
        return damage;
    }

    /// <summary>Angles (each taken into (-180, 180]) turned by <paramref name="twist"/>, each change limited to ±<paramref name="limit"/>.</summary>
    public static Vector3 Twisted(Vector3 angles, Vector3 twist, float limit)
    {
        static float Turn(float angle, float by, float limit)
        {
            var from = Signed(angle);
            return Math.Clamp(from + by, from - limit, from + limit);
        }
        return new Vector3(Turn(angles.X, twist.X, limit), Turn(angles.Y, twist.Y, limit), Turn(angles.Z, twist.Z, limit));
    }

    /// <summary><paramref name="value"/> moved back towards <paramref name="rest"/> until it is no farther than <paramref name="reach"/> from it.</summary>
    public static Vector3 Clamp(Vector3 value, Vector3 rest, float reach)
    {
        var offset = value - rest;
        var length = offset.Length();
        if (length <= reach) return value;
        return rest + (length > ZeroLength ? offset / length : Vector3.Zero) * reach;
    }

    /// <summary>
    /// How a spark sits at a contact: looking back along the vehicle's slide over the surface (its
    /// velocity less the part along <paramref name="normal"/>), the normal as up, pitched no more
    /// than <see cref="MaxSparkPitch"/> either way; unturned when the vehicle does not slide.
    /// </summary>
    public static Quaternion SparkRotation(Vector3 velocity, Vector3 normal)
    {
        var slide = normal.LengthSquared() >= float.Epsilon ? velocity - Vector3.Dot(velocity, normal) / normal.LengthSquared() * normal : velocity;
        var length = slide.Length();
        if (length <= ZeroLength) return Quaternion.Identity;
        var euler = Rotations.ToEuler(Rotations.LookRotation(-slide / length, normal));
        return Rotations.Euler(ClampPitch(euler.X), euler.Y, euler.Z);
    }

    /// <summary>A pitch in degrees taken into (-180, 180] and limited to ±<see cref="MaxSparkPitch"/>.</summary>
    public static float ClampPitch(float degrees) => Math.Clamp(Signed(degrees), -MaxSparkPitch, MaxSparkPitch);

    private static float Signed(float degrees)
    {
        var wrapped = Rotations.Wrap360(degrees);
        return wrapped > 180 ? wrapped - 360 : wrapped;
    }

    private static Vector3 Fracture(float length) => length > 0 ? SeededRandom.OnUnitSphere * length : Vector3.Zero;
}
