/*
 * Builds the one aero part a car's shape asks for, out of rotated boxes gathered in a single
 * PanelMeshBuilder. Build switches on the spoiler kind and takes places and widths from
 * CarGeometry, so the part follows the body when a shape changes; both wing kinds share Wing and
 * differ only in its arguments. A positive pitch lowers the front edge, a negative one the rear.
 */
using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>The painted aero part of a generated car: lip, wing, big wing, roof visor or cab deflector.</summary>
internal static class CarSpoilerMesh
{
    public static Mesh Build(CarGeometry g, string name)
    {
        var b = new PanelMeshBuilder();
        var c = g.Shape.Cabin;
        switch (g.Shape.Spoiler)
        {
            case SpoilerKind.Lip:
            {
                var z = g.TailZ + 0.12f;
                b.Box(new Vector3(0, g.DeckAt(z) + 0.03f, z), new Vector3(2 * g.HalfWidthAt(z) - 0.25f, 0.05f, 0.16f), Rotations.Euler(12, 0, 0), CarPalette.Paint);
                break;
            }
            case SpoilerKind.Wing:
                Wing(b, g, height: 0.26f, span: 0.85f, chord: 0.28f, endPlates: false);
                break;
            case SpoilerKind.BigWing:
                Wing(b, g, height: 0.4f, span: 0.95f, chord: 0.36f, endPlates: true);
                break;
            case SpoilerKind.Roof:
            {
                // RoofWidth is a fraction of the body's narrowed width, not metres; the beacon bar
                // is sized from the same product.
                var width = 2 * (g.HalfWidthAt(c.RoofRearZ) - 0.11f) * c.RoofWidth * 0.95f;
                b.Box(new Vector3(0, g.RoofY + 0.02f, c.RoofRearZ - 0.06f), new Vector3(width, 0.05f, 0.28f), Rotations.Euler(-8, 0, 0), CarPalette.Paint);
                break;
            }
            case SpoilerKind.CabDeflector:
            {
                // The panel is a hypotenuse over length and rise: the truck's 0.85 m roof gives
                // length 0.64, pitch about 31 degrees and a panel 0.74 long. Its low front edge
                // lies just above the roof.
                var length = (c.RoofFrontZ - c.RoofRearZ) * 0.75f;
                const float rise = 0.38f;
                var width = 2 * (g.HalfWidthAt(c.RoofFrontZ) - 0.11f) * c.RoofWidth * 0.92f;
                var middle = new Vector3(0, g.RoofY + rise * 0.5f + 0.03f, c.RoofRearZ + 0.05f + length * 0.5f);
                var pitch = MathF.Atan2(rise, length) * Rotations.Rad2Deg;
                b.Box(middle, new Vector3(width, 0.05f, MathF.Sqrt(length * length + rise * rise)), Rotations.Euler(pitch, 0, 0), CarPalette.Paint);
                // The cheek plates sit behind the panel's middle, under its raised end, and stay
                // within its length.
                foreach (var side in new[] { -1f, 1f })
                    b.Box(new Vector3(side * width * 0.5f, middle.Y - 0.05f, middle.Z - length * 0.2f), new Vector3(0.04f, rise * 0.6f, length * 0.55f),
                        Quaternion.Identity, CarPalette.Paint);
                break;
            }
        }
        return b.Build(name);
    }

    private static void Wing(PanelMeshBuilder b, CarGeometry g, float height, float span, float chord, bool endPlates)
    {
        // The deck height is read at the wing's own z, so the uprights, centred at half the
        // height, reach from the deck to the blade. Span is a fraction of full body width: 0.95 on
        // the supercar gives 1.9 m.
        var z = g.TailZ + 0.28f;
        var deck = g.DeckAt(z);
        var width = 2 * g.Shape.HalfWidth * span;
        b.Box(new Vector3(0, deck + height, z), new Vector3(width, 0.045f, chord), Rotations.Euler(7, 0, 0), CarPalette.Paint);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(side * width * 0.3f, deck + height * 0.5f, z + 0.02f), new Vector3(0.05f, height, 0.1f), Quaternion.Identity, CarPalette.Trim);
            if (endPlates)
                b.Box(new Vector3(side * width * 0.5f, deck + height, z), new Vector3(0.03f, 0.2f, chord + 0.06f), Quaternion.Identity, CarPalette.Paint);
        }
    }
}
