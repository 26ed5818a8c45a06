using System.Numerics;
using Velkor.Engine.Mathematics;

namespace Velkor;

/// <summary>
/// The small parts of a generated car that a crash moves as a whole: both bumpers, the mirrors,
/// the lamps at each end and, on work vehicles, the beacon bar on the roof.
/// </summary>
internal static class CarTrimMeshes
{
    public const string FrontBumperName = "FrontBumper";
    public const string HeadLampsName = "Lights";
    public const string TailLampsName = "TailLights";
    public const string RearBumperName = "RearBumper";
    public const string BeaconName = "Beacon";

    /// <summary>Ends lower than this carry their lamps on the bonnet's slope rather than on the face.</summary>
    private const float FaceLampHeight = 0.2f;

    /// <summary>Every part of a car: the front bumper and the head lamps first, then the others.</summary>
    public static IReadOnlyList<CarPart> Parts(CarGeometry g, string name)
    {
        var parts = new List<CarPart>
        {
            CarPart.Of(FrontBumperName, $"{name} front bumper", CarPartFinish.Trim, b => FrontBumper(b, g)),
            CarPart.Of(HeadLampsName, $"{name} head lamps", CarPartFinish.Lamp, b => HeadLamps(b, g)),
            CarPart.Of(TailLampsName, $"{name} tail lamps", CarPartFinish.Lamp, b => TailLamps(b, g)),
            CarPart.Of(RearBumperName, $"{name} rear bumper", CarPartFinish.Trim, b => RearBumper(b, g)),
        };
        foreach (var (side, label) in new[] { (-1f, "L"), (1f, "R") })
            parts.Add(CarPart.Of($"Mirror {label}", $"{name} mirror {label}", CarPartFinish.Trim, b => Mirror(b, g, side)));
        if (g.Shape.LightBar) parts.Add(CarPart.Of(BeaconName, $"{name} beacon", CarPartFinish.Lamp, b => Beacon(b, g)));
        return parts;
    }

    private static void HeadLamps(PanelMeshBuilder b, CarGeometry g)
    {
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
        }
    }

    private static void TailLamps(PanelMeshBuilder b, CarGeometry g)
    {
        var tail = g.TailZ;
        foreach (var side in new[] { -1f, 1f })
            b.Box(new Vector3(side * (g.HalfWidthAt(tail) - 0.16f), g.DeckAt(tail) - 0.1f, tail),
                new Vector3(0.28f, 0.1f, 0.06f), Quaternion.Identity, CarPalette.TailLight);
    }

    private static void Beacon(PanelMeshBuilder b, CarGeometry g)
    {
        var c = g.Shape.Cabin;
        var width = 2 * (g.HalfWidthAt(c.RoofFrontZ) - 0.11f) * c.RoofWidth * 0.7f;
        b.Box(new Vector3(0, g.RoofY + 0.05f, c.RoofFrontZ - 0.18f), new Vector3(width, 0.09f, 0.16f), Quaternion.Identity, CarPalette.Beacon);
    }

    /// <summary>The front bumper with the grille above it; work vehicles add a bull bar of steel tubes.</summary>
    private static void FrontBumper(PanelMeshBuilder b, CarGeometry g)
    {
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
    }

    private static void RearBumper(PanelMeshBuilder b, CarGeometry g)
    {
        var sill = g.Y(g.Shape.SillHeight);
        var width = 2 * g.HalfWidthAt(g.TailZ + 0.1f) - 0.04f;
        b.Box(new Vector3(0, sill + 0.16f, g.TailZ + 0.04f), new Vector3(width, 0.2f, 0.22f), Quaternion.Identity, CarPalette.Trim);
    }

    /// <summary>A door mirror on one side (-1 left, 1 right), in dark trim.</summary>
    private static void Mirror(PanelMeshBuilder b, CarGeometry g, float side)
    {
        var z = g.Shape.Cabin.BeltFrontZ - 0.12f;
        var x = side * (g.HalfWidthAt(z) - 0.04f);
        b.Box(new Vector3(x, g.DeckAt(z) + 0.1f, z), new Vector3(0.16f, 0.09f, 0.1f), Quaternion.Identity, CarPalette.Trim);
    }
}
