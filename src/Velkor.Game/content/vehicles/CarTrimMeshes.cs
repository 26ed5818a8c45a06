using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>The lamps and the front bumper of a generated car, each a mesh of its own.</summary>
internal static class CarTrimMeshes
{
    /// <summary>Ends lower than this carry their lamps on the bonnet's slope rather than on the face.</summary>
    private const float FaceLampHeight = 0.2f;

    /// <summary>Headlamps, tail lamps and, on work vehicles, a beacon bar on the roof.</summary>
    public static Mesh Lights(CarGeometry g, string name)
    {
        var b = new PanelMeshBuilder();
        var nose = g.NoseZ;
        var noseFace = g.DeckAt(nose) - g.BottomAt(nose);
        foreach (var side in new[] { -1f, 1f })
        {
            if (noseFace > FaceLampHeight)
            {
                var x = side * (g.HalfWidthAt(nose) - 0.2f);
                b.Box(new Vector3(x, g.DeckAt(nose) - 0.12f, nose), new Vector3(0.3f, 0.13f, 0.06f), Quaternion.Identity, CarPalette.Headlight);
            }
            else
            {
                // Low noses: a lens set into the bonnet's front slope.
                var z = nose - 0.14f;
                var slope = MathF.Atan2(g.DeckAt(nose - 0.28f) - g.DeckAt(nose), 0.28f) * Rotations.Rad2Deg;
                var x = side * (g.HalfWidthAt(z) - 0.22f);
                b.Box(new Vector3(x, g.DeckAt(z), z), new Vector3(0.28f, 0.03f, 0.12f), Rotations.Euler(slope, 0, 0), CarPalette.Headlight);
            }
            var tail = g.TailZ;
            b.Box(new Vector3(side * (g.HalfWidthAt(tail) - 0.16f), g.DeckAt(tail) - 0.1f, tail),
                new Vector3(0.28f, 0.1f, 0.06f), Quaternion.Identity, CarPalette.TailLight);
        }
        if (g.Shape.LightBar)
        {
            var c = g.Shape.Cabin;
            var width = 2 * (g.HalfWidthAt(c.RoofFrontZ) - 0.11f) * c.RoofWidth * 0.7f;
            b.Box(new Vector3(0, g.RoofY + 0.05f, c.RoofFrontZ - 0.18f), new Vector3(width, 0.09f, 0.16f), Quaternion.Identity, CarPalette.Beacon);
        }
        return b.Build(name);
    }

    /// <summary>The front bumper with the grille above it; work vehicles add a bull bar of steel tubes.</summary>
    public static Mesh FrontBumper(CarGeometry g, string name)
    {
        var b = new PanelMeshBuilder();
        var nose = g.NoseZ;
        var bottom = g.BottomAt(nose);
        var face = g.DeckAt(nose) - bottom;
        var height = MathF.Min(0.22f, face * 0.5f);
        var width = 2 * g.HalfWidthAt(nose - 0.08f) - 0.04f;
        b.Box(new Vector3(0, bottom + height * 0.5f, nose - 0.04f), new Vector3(width, height, 0.2f), Quaternion.Identity, CarPalette.Trim);
        var grille = MathF.Max(0.05f, face * 0.3f);
        b.Box(new Vector3(0, bottom + height + grille * 0.5f + 0.02f, nose), new Vector3(width * 0.45f, grille, 0.04f), Quaternion.Identity, CarPalette.Grille);

        if (g.Shape.Bumper == BumperKind.BullBar)
        {
            var z = nose + 0.14f;
            var top = g.DeckAt(nose) + 0.08f;
            var post = width * 0.3f;
            foreach (var side in new[] { -1f, 1f })
                b.Box(new Vector3(side * post, (bottom + top) * 0.5f, z), new Vector3(0.07f, top - bottom, 0.07f), Quaternion.Identity, CarPalette.Steel);
            b.Box(new Vector3(0, top, z), new Vector3(2 * post + 0.07f, 0.07f, 0.07f), Quaternion.Identity, CarPalette.Steel);
            b.Box(new Vector3(0, bottom + height * 0.5f, z - 0.03f), new Vector3(width * 0.9f, 0.08f, 0.12f), Quaternion.Identity, CarPalette.Steel);
        }
        return b.Build(name);
    }
}
