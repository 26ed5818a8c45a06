/*
 * Converts engine colours for Raylib calls and shader uniforms; only the byte form clamps, so
 * vectors keep values above 1.
 */
using EngineColor = Velkor.Engine.Mathematics.Color;
using RayColor = Raylib_cs.Color;

namespace Velkor.Desktop.Rendering;

/// <summary>Engine float colours to Raylib bytes (clamped), and to shader vectors.</summary>
public static class ColorConversion
{
    public static RayColor ToRaylib(EngineColor color) => new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    public static System.Numerics.Vector3 ToVector3(EngineColor color) => new(color.R, color.G, color.B);

    public static System.Numerics.Vector4 ToVector4(EngineColor color) => new(color.R, color.G, color.B, color.A);

    /// <summary>
    /// Math.Clamp lets NaN through, so it becomes 0 first; 0.5 gives 128 and 1.7 gives 255.
    /// </summary>
    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f) * 255f);
}
