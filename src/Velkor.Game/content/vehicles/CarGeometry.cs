using System.Numerics;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>
/// A <see cref="CarShape"/> laid out in a vehicle root's space (+x right, +y up, +z forward) over
/// the wheels of its handling settings: the ground under the car at rest, the lower body swept
/// from tail to nose with arches over the wheels, and the glasshouse swept over its side profile.
/// </summary>
internal sealed class CarGeometry
{
    private const float StationSpacing = 0.26f;
    private const float ArchGap = 1.08f;
    private const float TopInset = 0.09f;
    private const float CabinInset = 0.11f;

    private readonly DeckPoint[] _deck;
    private readonly float[] _cabinZ;

    public CarGeometry(CarShape shape, VehicleSettings settings)
    {
        Shape = shape;
        Settings = settings;
        Ground = settings.WheelMountHeight - settings.SuspensionTravel - settings.WheelRadius + RestCompression(settings);
        NoseZ = settings.WheelBase * 0.5f + shape.FrontOverhang;
        TailZ = -settings.WheelBase * 0.5f - shape.RearOverhang;
        AxleZ = [settings.WheelBase * 0.5f, -settings.WheelBase * 0.5f];
        _deck = [new(TailZ, shape.TailHeight), .. shape.Deck, new(NoseZ, shape.NoseHeight)];
        Lower = SweepLower();
        (Cabin, _cabinZ, RoofRearStation, RoofFrontStation) = SweepCabin();
    }

    public CarShape Shape { get; }

    public VehicleSettings Settings { get; }

    /// <summary>The ground's height under the car at rest, in the root's space.</summary>
    public float Ground { get; }

    public float NoseZ { get; }

    public float TailZ { get; }

    public float RoofY => Y(Shape.Cabin.RoofHeight);

    public float WheelRadius => Settings.WheelRadius;

    /// <summary>Lengthwise places of the front and rear axle.</summary>
    public IReadOnlyList<float> AxleZ { get; }

    /// <summary>The lower body, strips: 0 underside, 1 right sill, 2 right side, 3 right shoulder, 4 top, 5 to 7 the left side up to down.</summary>
    public Loft Lower { get; }

    /// <summary>The glasshouse, strips: 0 right side, 1 right pillar, 2 roof with both screens, 3 left pillar, 4 left side.</summary>
    public Loft Cabin { get; }

    /// <summary>Stations of the glasshouse where the roof begins and ends.</summary>
    public int RoofRearStation { get; }

    public int RoofFrontStation { get; }

    /// <summary>A height above the ground in the root's space.</summary>
    public float Y(float height) => Ground + height;

    public float DeckAt(float z)
    {
        if (z <= _deck[0].Z) return Y(_deck[0].Height);
        for (var i = 1; i < _deck.Length; i++)
        {
            if (z > _deck[i].Z) continue;
            var (a, b) = (_deck[i - 1], _deck[i]);
            var f = b.Z - a.Z < 1e-5f ? 1 : (z - a.Z) / (b.Z - a.Z);
            return Y(a.Height + (b.Height - a.Height) * f);
        }
        return Y(_deck[^1].Height);
    }

    /// <summary>Half the body's width at z, its corners rounded off in plan at both ends.</summary>
    public float HalfWidthAt(float z)
    {
        var w = Shape.HalfWidth;
        var intoNose = z - (NoseZ - Shape.NoseRadius);
        if (intoNose > 0) return w - Shape.NoseRadius + MathF.Sqrt(MathF.Max(0, Shape.NoseRadius * Shape.NoseRadius - intoNose * intoNose));
        var intoTail = TailZ + Shape.TailRadius - z;
        if (intoTail > 0) return w - Shape.TailRadius + MathF.Sqrt(MathF.Max(0, Shape.TailRadius * Shape.TailRadius - intoTail * intoTail));
        return w;
    }

    /// <summary>The lower edge of the body at z: the sill, arched over each wheel and lifted a little at the ends.</summary>
    public float BottomAt(float z)
    {
        var height = Shape.SillHeight;
        const float endLift = 0.08f, endRun = 0.25f;
        var fromEnd = MathF.Min(NoseZ - z, z - TailZ);
        if (fromEnd < endRun) height += endLift * (1 - fromEnd / endRun);
        var arch = WheelRadius * ArchGap;
        foreach (var axle in AxleZ)
        {
            var dz = MathF.Abs(z - axle);
            if (dz <= arch) height = MathF.Max(height, WheelRadius + MathF.Sqrt(arch * arch - dz * dz));
        }
        return Y(height);
    }

    /// <summary>The glasshouse's fractional station at a lengthwise place on or in front of the roof's rear edge.</summary>
    public float CabinStationAtZ(float z)
    {
        for (var i = RoofRearStation + 1; i < _cabinZ.Length; i++)
        {
            if (z > _cabinZ[i]) continue;
            var span = _cabinZ[i] - _cabinZ[i - 1];
            return span < 1e-5f ? i : i - 1 + (z - _cabinZ[i - 1]) / span;
        }
        return _cabinZ.Length - 1;
    }

    /// <summary>
    /// The points of the body's convex hull: the lower body at a few places with its bottom kept
    /// above the wheels' bump stops, and the glasshouse at its corners.
    /// </summary>
    public List<Vector3> HullPoints()
    {
        var bumpStop = Settings.WheelMountHeight - Settings.WheelRadius * 0.95f;
        var bottom = MathF.Max(Y(Shape.SillHeight), bumpStop + 0.03f);
        var points = new List<Vector3>();
        foreach (var f in new[] { 0f, 0.12f, 0.3f, 0.5f, 0.7f, 0.88f, 1f })
        {
            var z = TailZ + (NoseZ - TailZ) * f;
            points.AddRange(LowerRing(z, bottom, DeckAt(z), HalfWidthAt(z)));
        }
        foreach (var station in new[] { 0, RoofRearStation, RoofFrontStation, Cabin.StationCount - 1 })
        foreach (var p in Cabin.Ring(station))
            if (!points.Exists(q => Vector3.DistanceSquared(p, q) < 1e-6f)) points.Add(p);
        return points;
    }

    /// <summary>A lower-body cross-section: underside, sills, sides, shoulders and top, chamfered.</summary>
    public static Vector3[] LowerRing(float z, float bottom, float top, float halfWidth)
    {
        var height = top - bottom;
        var sill = MathF.Min(0.07f, 0.25f * height);
        var shoulder = MathF.Min(0.08f, 0.3f * height);
        var inset = MathF.Min(TopInset, 0.3f * halfWidth);
        var w = halfWidth;
        return
        [
            new(-(w - 0.06f), bottom, z), new(w - 0.06f, bottom, z), new(w, bottom + sill, z), new(w, top - shoulder, z),
            new(w - inset, top, z), new(-(w - inset), top, z), new(-w, top - shoulder, z), new(-w, bottom + sill, z),
        ];
    }

    private static float RestCompression(VehicleSettings settings) =>
        Math.Min(settings.SuspensionTravel, settings.Mass * 9.81f / 4 / settings.SpringStiffness);

    private Loft SweepLower()
    {
        var keys = LowerStations();
        var rings = keys.Select(z => LowerRing(z, BottomAt(z), DeckAt(z), HalfWidthAt(z))).ToArray();
        return new Loft([.. keys], rings, closed: true);
    }

    /// <summary>Evenly spaced stations, with extra ones where the outline turns: deck points, ends and arch edges.</summary>
    private List<float> LowerStations()
    {
        var features = new List<float>();
        foreach (var point in _deck) features.Add(point.Z);
        features.Add(NoseZ - Shape.NoseRadius * 0.5f);
        features.Add(TailZ + Shape.TailRadius * 0.5f);
        var arch = WheelRadius * ArchGap;
        foreach (var axle in AxleZ)
        foreach (var f in new[] { -1.1f, -1f, -0.7f, 0f, 0.7f, 1f, 1.1f })
            features.Add(axle + f * arch);
        features.RemoveAll(z => z < TailZ || z > NoseZ);

        var length = NoseZ - TailZ;
        var count = (int)MathF.Ceiling(length / StationSpacing);
        var keys = new List<float>();
        for (var i = 0; i <= count; i++)
        {
            var z = TailZ + length * i / count;
            if (i == 0 || i == count || !features.Exists(f => MathF.Abs(f - z) < StationSpacing * 0.35f)) keys.Add(z);
        }
        foreach (var f in features)
            if (!keys.Exists(k => MathF.Abs(k - f) < 0.005f)) keys.Add(f);
        keys.Sort();
        return keys;
    }

    private (Loft Loft, float[] Z, int RoofRear, int RoofFront) SweepCabin()
    {
        var c = Shape.Cabin;
        var roof = Y(c.RoofHeight);
        Vector2[] profile =
        [
            new(c.BeltRearZ, DeckAt(c.BeltRearZ)), new(c.RoofRearZ, roof), new(c.RoofFrontZ, roof), new(c.BeltFrontZ, DeckAt(c.BeltFrontZ)),
        ];
        var keys = new List<float>();
        var zs = new List<float>();
        var rings = new List<Vector3[]>();
        var corners = new int[profile.Length];
        var travelled = 0f;
        for (var segment = 0; segment < profile.Length - 1; segment++)
        {
            var (a, b) = (profile[segment], profile[segment + 1]);
            var length = Vector2.Distance(a, b);
            var steps = Math.Max(2, (int)MathF.Ceiling(length / StationSpacing));
            for (var i = segment == 0 ? 0 : 1; i <= steps; i++)
            {
                var p = Vector2.Lerp(a, b, (float)i / steps);
                keys.Add(travelled + length * i / steps);
                zs.Add(p.X);
                rings.Add(CabinRing(p.X, p.Y));
            }
            travelled += length;
            corners[segment + 1] = rings.Count - 1;
        }
        return (new Loft([.. keys], [.. rings], closed: false), [.. zs], corners[1], corners[2]);
    }

    private Vector3[] CabinRing(float z, float top)
    {
        var belt = DeckAt(z) - 0.01f;
        top = MathF.Max(top, belt);
        var wb = HalfWidthAt(z) - CabinInset;
        var wr = wb * Shape.Cabin.RoofWidth;
        var chamfer = MathF.Min(0.07f, 0.35f * (top - belt));
        return
        [
            new(wb, belt, z), new(wr, top - chamfer, z), new(wr - chamfer, top, z),
            new(-(wr - chamfer), top, z), new(-wr, top - chamfer, z), new(-wb, belt, z),
        ];
    }
}
