/*
 * Builds a car's body mesh from the two lofts of a CarGeometry, gathering all of it in one
 * PanelMeshBuilder that becomes a mesh at the end. The lower loft's strips come first, then a flat
 * face at its tail and nose, then the cabin's strips, and last the fittings that the shape's flags
 * ask for. Paint and trim differ only in vertex colour.
 */
using System.Numerics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// The painted body: the lower body with its end faces, the glasshouse, and the fittings that
/// take the paint or stay dark whatever it is (rails, spare wheel, bed rails, exhausts); the
/// bumpers, mirrors and lamps are parts of their own. Panels are divided finely enough for crash dents.
/// </summary>
internal static class CarBodyMesh
{
    /// <summary>
    /// Widest a panel cell may be across a strip; it equals the station spacing in CarGeometry,
    /// which keeps cells roughly square.
    /// </summary>
    private const float Cell = 0.26f;

    public static Mesh Build(CarGeometry g, string name)
    {
        var b = new PanelMeshBuilder();
        var lower = g.Lower;
        // Strip numbers follow the point order of CarGeometry.LowerRing: 0 is the underside, held
        // at four cells, and 1 and 7 are the sills. Reordering that ring would move the dark trim.
        lower.AddStrips(b, k => k == 0 ? 4 : Cells(lower.StripWidth(k)), k => k is 0 or 1 or 7 ? CarPalette.Trim : CarPalette.Paint);
        EndFace(b, lower, 0, -Vector3.UnitZ);
        EndFace(b, lower, lower.StationCount - 1, Vector3.UnitZ);
        var cabin = g.Cabin;
        cabin.AddStrips(b, k => Cells(cabin.StripWidth(k)), _ => CarPalette.Paint);
        AddFittings(b, g);
        return b.Build(name);
    }

    /// <summary>
    /// Rounds up so that no cell exceeds the limit: a width of 0.6 gives 3 cells of 0.2. Zero width
    /// still gives one.
    /// </summary>
    private static int Cells(float width) => Math.Max(1, (int)MathF.Ceiling(width / Cell));

    /// <summary>The flat face closing the sweep at one end, in rings around its middle.</summary>
    private static void EndFace(PanelMeshBuilder b, Loft loft, int station, Vector3 outward)
    {
        var ring = loft.Ring(station);
        var middle = Vector3.Zero;
        foreach (var p in ring) middle += p;
        middle /= ring.Count;
        // Walks the outline by point index, not by length. With 8 points, s = 0.3 gives 2.4, which
        // is 40% of the way from point 2 to point 3. At s = 1 the index is held at 7 and the
        // fraction is 1, so the walk ends on point 0 and closes the loop.
        Vector3 Around(float s)
        {
            var at = s * ring.Count;
            var i = Math.Min((int)at, ring.Count - 1);
            return Vector3.Lerp(ring[i], ring[(i + 1) % ring.Count], at - i);
        }
        var perimeter = 0f;
        var reach = 0f;
        for (var i = 0; i < ring.Count; i++)
        {
            perimeter += Vector3.Distance(ring[i], ring[(i + 1) % ring.Count]);
            reach = MathF.Max(reach, Vector3.Distance(middle, ring[i]));
        }
        // At t = 0 every column meets in the middle, and at t = 1 it reaches the outline.
        b.Grid(Math.Max(ring.Count * 2, Cells(perimeter)), Math.Max(3, Cells(reach)), (s, t) => Vector3.Lerp(middle, Around(s), t), middle - outward, CarPalette.Paint);
    }

    private static void AddFittings(PanelMeshBuilder b, CarGeometry g)
    {
        var shape = g.Shape;
        var sill = g.Y(shape.SillHeight);

        if (shape.RoofRails)
        {
            var roof = shape.Cabin;
            var length = roof.RoofFrontZ - roof.RoofRearZ - 0.2f;
            // Repeats the roof half-width from CarGeometry.CabinRing, where 0.11 is CabinInset,
            // then moves 0.12 inwards. Change the two together or the rails drift off the roof.
            var width = (g.HalfWidthAt(0) - 0.11f) * roof.RoofWidth - 0.12f;
            foreach (var side in new[] { -1f, 1f })
                b.Box(new Vector3(side * width, g.RoofY + 0.04f, (roof.RoofFrontZ + roof.RoofRearZ) * 0.5f),
                    new Vector3(0.05f, 0.06f, length), Quaternion.Identity, CarPalette.Trim);
        }

        if (shape.SpareWheel)
        {
            var height = (shape.SillHeight + shape.TailHeight) * 0.5f + 0.04f;
            b.Cylinder(new Vector3(0, g.Y(height), g.TailZ - 0.12f), Vector3.UnitZ, g.WheelRadius * 0.85f, 0.22f, 14, CarPalette.Trim);
        }

        if (shape.LoadBed)
        {
            var front = shape.Cabin.BeltRearZ - 0.05f;
            var back = g.TailZ + 0.05f;
            // Deck height is read once, at the back, so the rails stay level even where the deck
            // slopes.
            var top = g.DeckAt(back);
            foreach (var side in new[] { -1f, 1f })
                b.Box(new Vector3(side * (g.HalfWidthAt(0) - 0.06f), top + 0.12f, (front + back) * 0.5f),
                    new Vector3(0.1f, 0.26f, front - back), Quaternion.Identity, CarPalette.Paint);
            // The tail board uses the width at its own end, where the body's corners may already
            // be rounding in.
            b.Box(new Vector3(0, top + 0.12f, back + 0.05f), new Vector3(2 * g.HalfWidthAt(back) - 0.1f, 0.26f, 0.1f), Quaternion.Identity, CarPalette.Paint);
        }

        if (shape.Exhausts)
        {
            foreach (var side in new[] { -1f, 1f })
                b.Cylinder(new Vector3(side * 0.38f, sill + 0.07f, g.TailZ + 0.02f), Vector3.UnitZ, 0.045f, 0.28f, 8, CarPalette.Steel);
        }
    }
}
