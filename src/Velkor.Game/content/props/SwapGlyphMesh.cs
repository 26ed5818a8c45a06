using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// The swap pad's signs, standing upright over the pad: two arrows chasing each other round a
/// circle while a swap is ready, and a clock face while it cools down.
/// </summary>
internal static class SwapGlyphMesh
{
    public const float Radius = 1.1f;

    private const float Thickness = 0.08f;

    public static Mesh Ready(Color color)
    {
        var b = new PanelMeshBuilder();
        foreach (var start in new[] { 20f, 200f })
        {
            PropMeshes.Sector(b, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Radius - 0.14f, Radius, start, start + 130, Thickness, color);
            ArrowHead(b, start + 130, color);
        }
        return b.Build("Swap Ready");
    }

    public static Mesh Cooldown(Color color)
    {
        var b = new PanelMeshBuilder();
        PropMeshes.Sector(b, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Radius - 0.12f, Radius, 0, 360, Thickness, color, segments: 32);
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(0.1f, 0.42f, Thickness), Quaternion.Identity, color);
        b.Box(new Vector3(0.13f, -0.06f, 0), new Vector3(0.3f, 0.1f, Thickness), Rotations.Euler(0, 0, -30), color);
        return b.Build("Swap Cooldown");
    }

    // A wedge at the arc's end, pointing along it.
    private static void ArrowHead(PanelMeshBuilder b, float atDegrees, Color color)
    {
        var angle = atDegrees * Rotations.Deg2Rad;
        var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        var along = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
        var middle = radial * (Radius - 0.07f);
        var rotation = Rotations.LookRotation(Vector3.UnitZ, radial) * Rotations.Euler(0, 0, 45);
        var tip = middle + along * 0.06f;
        b.Box(tip, new Vector3(0.22f, 0.22f, Thickness), rotation, color);
    }
}
