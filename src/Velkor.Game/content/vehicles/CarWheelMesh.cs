using System.Numerics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// A wheel lying along x, centred on its hub: tread and sidewalls in rubber shade, and on each
/// face a rim of five spokes in the full wheel colour with shaded, deeper gaps, so the spin shows.
/// </summary>
internal static class CarWheelMesh
{
    private const int Segments = 16;
    private const int Spokes = 5;
    private const float Recess = 0.04f;

    public static Mesh Build(float radius, float width, string name)
    {
        var b = new PanelMeshBuilder();
        var half = width * 0.5f;
        var rim = radius * 0.64f;
        Vector3 Point(float s, float r, float x) => new(x, MathF.Sin(s * MathF.Tau) * r, MathF.Cos(s * MathF.Tau) * r);

        b.Grid(Segments, 1, (s, t) => Point(s, radius, (t * 2 - 1) * half), Vector3.Zero, CarPalette.Tyre);
        foreach (var side in new[] { -1f, 1f })
        {
            var face = side * half;
            var behind = -Vector3.UnitX * side;
            b.Grid(Segments, 1, (s, t) => Point(s, radius + (rim - radius) * t, face), behind, CarPalette.Tyre);
            b.GridFacing(Segments, 1, (s, t) => Point(s, rim, face - side * Recess * t), Vector3.UnitX * face, CarPalette.RimShade);
            for (var sector = 0; sector < Spokes * 2; sector++)
            {
                var start = (float)sector / (Spokes * 2);
                var spoke = sector % 2 == 0;
                // The gaps between the spokes sit deeper than the rim's face.
                var depth = spoke ? face - side * 0.01f : face - side * Recess;
                b.Grid(2, 1, (s, t) => Point(start + s / (Spokes * 2), rim * (1 - t), depth), behind,
                    spoke ? CarPalette.Rim : CarPalette.RimShade);
            }
        }
        return b.Build(name);
    }
}
