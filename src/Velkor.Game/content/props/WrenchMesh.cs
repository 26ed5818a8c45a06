using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// The heal point's spanner: a flat handle with an open jaw at the top and a ring at the bottom,
/// leaning in its own plane so that it sweeps round when turned about its up axis.
/// </summary>
internal static class WrenchMesh
{
    public const float Length = 1.3f;

    private const float Lean = 35;
    private const float Thickness = 0.14f;

    private static readonly Color Steel = new(0.86f, 0.9f, 0.93f);

    public static Mesh Build()
    {
        var b = new PanelMeshBuilder();
        var lean = Rotations.Euler(0, 0, Lean);
        var up = Vector3.Transform(Vector3.UnitY, lean);
        var across = Vector3.Transform(Vector3.UnitX, lean);
        var half = Length * 0.5f - 0.22f;
        b.Box(Vector3.Zero, new Vector3(0.22f, 2 * half, Thickness), lean, Steel, cell: 0.2f);
        // The open jaw faces along the handle, its gap straight up it.
        PropMeshes.Sector(b, up * (half + 0.16f), across, up, 0.13f, 0.32f, 125, 415, Thickness, Steel);
        PropMeshes.Sector(b, -up * (half + 0.12f), across, up, 0.08f, 0.24f, 0, 360, Thickness, Steel);
        return b.Build("Wrench");
    }
}
