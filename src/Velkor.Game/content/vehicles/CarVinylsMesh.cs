/*
 * Lays windows, stripes and the bed liner over the body as one mesh, each piece an overlay on a
 * strip of the lower body's loft or the cabin's. Callers turn lengthwise places into fractional
 * stations first, because AddOverlay works in stations and draws nothing when a run is empty or
 * reversed. On the lower loft strip 4 is the deck and 2 and 6 the flanks; on the cabin strip 2
 * holds the roof and both end windows, 0 and 4 the sides.
 */
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// What is laid over the paint and keeps its own colours: the windows, the stripes and a load
/// bed's liner, each lifted a little off the body so it never fights with the paint.
/// </summary>
internal static class CarVinylsMesh
{
    /// <summary>
    /// Metres along the surface normal, so 12 mm on slopes and flanks alike.
    /// </summary>
    private const float Lift = 0.012f;

    public static Mesh Build(CarGeometry g, string name)
    {
        var b = new PanelMeshBuilder();
        AddGlass(b, g);
        switch (g.Shape.Stripes)
        {
            case StripeKind.Twin:
                AddTwinStripes(b, g);
                break;
            case StripeKind.Side:
                AddSideStripes(b, g);
                break;
        }
        if (g.Shape.LoadBed)
        {
            var lower = g.Lower;
            lower.AddOverlay(b, 4, lower.StationOf(g.TailZ + 0.1f), lower.StationOf(g.Shape.Cabin.BeltRearZ - 0.05f), 0.04f, 0.96f, Lift, CarPalette.Trim);
        }
        return b.Build(name);
    }

    private static void AddGlass(PanelMeshBuilder b, CarGeometry g)
    {
        var cabin = g.Cabin;
        var last = cabin.StationCount - 1;
        // The end windows are inset by cabin keys from the roof's edges and the cabin's ends,
        // which leaves a painted frame.
        var roofRear = cabin.Key(g.RoofRearStation);
        var roofFront = cabin.Key(g.RoofFrontStation);
        cabin.AddOverlay(b, 2, cabin.StationOf(roofFront + 0.05f), cabin.StationOf(cabin.Key(last) - 0.06f), 0.03f, 0.97f, Lift, CarPalette.Glass);
        cabin.AddOverlay(b, 2, cabin.StationOf(cabin.Key(0) + 0.07f), cabin.StationOf(roofRear - 0.04f), 0.03f, 0.97f, Lift, CarPalette.Glass);

        var c = g.Shape.Cabin;
        // A pillar takes 5 cm from each side: the hatchback's at -0.45 gives panes from -1.24 to
        // -0.5 and -0.4 to 0.38.
        var pieces = c.PillarZ is { } pillar
            ? new[] { (c.SideGlassRearZ, pillar - 0.05f), (pillar + 0.05f, c.SideGlassFrontZ) }
            : [(c.SideGlassRearZ, c.SideGlassFrontZ)];
        foreach (var (rear, front) in pieces)
        {
            float from = g.CabinStationAtZ(rear), to = g.CabinStationAtZ(front);
            cabin.AddOverlay(b, 0, from, to, 0.1f, 0.88f, Lift, CarPalette.Glass);
            // The ring runs up one side and down the other, so 0.12 to 0.9 here mirrors 0.1 to
            // 0.88 on strip 0.
            cabin.AddOverlay(b, 4, from, to, 0.12f, 0.9f, Lift, CarPalette.Glass);
        }
    }

    private static void AddTwinStripes(PanelMeshBuilder b, CarGeometry g)
    {
        var lower = g.Lower;
        var c = g.Shape.Cabin;
        (float From, float To)[] runs =
        [
            (lower.StationOf(c.BeltFrontZ + 0.05f), lower.StationOf(g.NoseZ - 0.1f)),
            (lower.StationOf(g.TailZ + 0.1f), lower.StationOf(c.BeltRearZ - 0.05f)),
        ];
        foreach (var (from, to) in runs)
            StripePair(b, lower, 4, from, to);
        StripePair(b, g.Cabin, 2, g.Cabin.StationOf(g.Cabin.Key(g.RoofRearStation) - 0.3f), g.Cabin.StationOf(g.Cabin.Key(g.RoofFrontStation) + 0.02f));
    }

    private static void StripePair(PanelMeshBuilder b, Loft loft, int strip, float from, float to)
    {
        // The two bands mirror each other about 0.5, the strip's centre line.
        loft.AddOverlay(b, strip, from, to, 0.36f, 0.44f, Lift, CarPalette.Stripe);
        loft.AddOverlay(b, strip, from, to, 0.56f, 0.64f, Lift, CarPalette.Stripe);
    }

    /// <summary>A band along each side between the wheel arches.</summary>
    private static void AddSideStripes(PanelMeshBuilder b, CarGeometry g)
    {
        var lower = g.Lower;
        var clear = g.WheelRadius * 1.08f + 0.08f;
        var edges = new List<float> { g.TailZ + 0.25f };
        // Sorted axles keep the edges rising, so they pair up as tail to rear arch, arch to arch
        // and front arch to nose.
        foreach (var axle in g.AxleZ.Order())
        {
            edges.Add(axle - clear);
            edges.Add(axle + clear);
        }
        edges.Add(g.NoseZ - 0.35f);
        for (var i = 0; i + 1 < edges.Count; i += 2)
        {
            float from = lower.StationOf(edges[i]), to = lower.StationOf(edges[i + 1]);
            lower.AddOverlay(b, 2, from, to, 0.5f, 0.72f, Lift, CarPalette.Stripe);
            lower.AddOverlay(b, 6, from, to, 0.28f, 0.5f, Lift, CarPalette.Stripe);
        }
    }
}
