using System.Numerics;

namespace Velkor.Engine.Tweening;

/// <summary>The interpolation functions of the built-in value types, for use with <see cref="Tween.To{T}"/>.</summary>
public static class Interpolators
{
    public static readonly Interpolator<float> Float = static (a, b, t) => a + (b - a) * t;

    /// <summary>Rounds to the nearest integer, so the end value is reached exactly.</summary>
    public static readonly Interpolator<int> Int = static (a, b, t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);

    public static readonly Interpolator<Vector2> Vector2 = System.Numerics.Vector2.Lerp;

    public static readonly Interpolator<Vector3> Vector3 = System.Numerics.Vector3.Lerp;

    /// <summary>Also the colour interpolation: RGBA components blend independently.</summary>
    public static readonly Interpolator<Vector4> Vector4 = System.Numerics.Vector4.Lerp;

    /// <summary>Spherical, along the shorter arc.</summary>
    public static readonly Interpolator<Quaternion> Rotation = Quaternion.Slerp;
}
