using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>A soft blob under the car: an oval, dark in the middle, fading to nothing at its rim.</summary>
internal static class CarShadowMesh
{
    private const int Segments = 24;

    public static Mesh Build(float halfWidth, float halfLength, float centerZ, float y, string name)
    {
        var b = new PanelMeshBuilder();
        Vector3 Oval(float s, float scale) =>
            new(MathF.Sin(s * MathF.Tau) * halfWidth * scale, y, centerZ + MathF.Cos(s * MathF.Tau) * halfLength * scale);
        var dark = Color.White;
        var clear = Color.White with { A = 0 };
        b.Grid(Segments, 2, (s, t) => Oval(s, 0.75f * t), new Vector3(0, y - 1, centerZ), dark);
        b.Grid(Segments, 1, (s, t) => Oval(s, 0.75f + 0.35f * t), new Vector3(0, y - 1, centerZ), (_, t) => Color.Lerp(dark, clear, t));
        return b.Build(name);
    }
}
