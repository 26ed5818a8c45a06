using System.Numerics;
using Velkor.Engine.Mathematics;

namespace Velkor;

/// <summary>
/// A surface swept through cross-sections ("rings") of equally many points, one ring per station;
/// station keys (such as z) rise along the sweep. Strip k runs between ring points k and k + 1
/// (and, for a closed ring, from the last point back to the first). Positions between stations
/// and across a strip are interpolated linearly, so overlays laid on it follow the drawn panels.
/// </summary>
internal sealed class Loft
{
    private readonly float[] _keys;
    private readonly Vector3[][] _rings;

    public Loft(float[] keys, Vector3[][] rings, bool closed)
    {
        if (keys.Length < 2 || keys.Length != rings.Length) throw new ArgumentException("a loft needs two or more stations, one ring each");
        _keys = keys;
        _rings = rings;
        Closed = closed;
    }

    public bool Closed { get; }

    public int StationCount => _rings.Length;

    public int PointCount => _rings[0].Length;

    public int StripCount => Closed ? PointCount : PointCount - 1;

    public IReadOnlyList<Vector3> Ring(int station) => _rings[station];

    public float Key(int station) => _keys[station];

    /// <summary>The fractional station at which the key is reached (the last such on a flat run).</summary>
    public float StationOf(float key)
    {
        if (key <= _keys[0]) return 0;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (key > _keys[i]) continue;
            var span = _keys[i] - _keys[i - 1];
            return span <= 1e-6f ? i : i - 1 + (key - _keys[i - 1]) / span;
        }
        return _keys.Length - 1;
    }

    public Vector3 At(float station, int strip, float across)
    {
        station = Math.Clamp(station, 0, StationCount - 1);
        var i = Math.Min((int)station, StationCount - 2);
        var f = station - i;
        return Vector3.Lerp(OnRing(i, strip, across), OnRing(i + 1, strip, across), f);
    }

    /// <summary>The outward unit normal at a point, pointing away from its ring's middle.</summary>
    public Vector3 NormalAt(float station, int strip, float across)
    {
        const float e = 0.02f;
        var along = At(Math.Min(station + e, StationCount - 1), strip, across) - At(Math.Max(station - e, 0), strip, across);
        var sideways = At(station, strip, Math.Min(across + e, 1)) - At(station, strip, Math.Max(across - e, 0));
        var normal = Vector3.Cross(along, sideways);
        if (normal.LengthSquared() < 1e-12f) return Vector3.UnitY;
        normal = Vector3.Normalize(normal);
        return Vector3.Dot(normal, At(station, strip, across) - Middle(station)) < 0 ? -normal : normal;
    }

    /// <summary>The centre of the ring at a fractional station.</summary>
    public Vector3 Middle(float station)
    {
        station = Math.Clamp(station, 0, StationCount - 1);
        var i = Math.Min((int)station, StationCount - 2);
        return Vector3.Lerp(Centroid(_rings[i]), Centroid(_rings[i + 1]), station - i);
    }

    /// <summary>Draws every strip as its own panel, divided across by <paramref name="divisions"/>.</summary>
    public void AddStrips(PanelMeshBuilder builder, Func<int, int> divisions, Func<int, Color> color)
    {
        for (var k = 0; k < StripCount; k++)
        {
            var strip = k;
            builder.Grid(StationCount - 1, divisions(strip), (s, t) => At(s * (StationCount - 1), strip, t),
                Middle((StationCount - 1) * 0.5f), color(strip));
        }
    }

    /// <summary>
    /// An overlay on part of a strip, lifted off the surface by <paramref name="lift"/>: stations
    /// <paramref name="from"/> to <paramref name="to"/>, across <paramref name="acrossFrom"/> to <paramref name="acrossTo"/>.
    /// </summary>
    public void AddOverlay(PanelMeshBuilder builder, int strip, float from, float to, float acrossFrom, float acrossTo, float lift, Color color)
    {
        if (to - from < 1e-3f || acrossTo - acrossFrom < 1e-3f) return;
        // One column per station crossed, so the overlay bends where the panels do.
        var columns = Math.Max(1, (int)MathF.Ceiling(to - from) * 2);
        var rows = Math.Max(1, (int)MathF.Ceiling((acrossTo - acrossFrom) * 4));
        Vector3 Surface(float s, float t)
        {
            var station = from + (to - from) * s;
            var across = acrossFrom + (acrossTo - acrossFrom) * t;
            return At(station, strip, across) + NormalAt(station, strip, across) * lift;
        }
        builder.Grid(columns, rows, Surface, Middle((from + to) * 0.5f), color);
    }

    /// <summary>The widest a strip gets over the stations.</summary>
    public float StripWidth(int strip)
    {
        var widest = 0f;
        for (var i = 0; i < StationCount; i++) widest = Math.Max(widest, Vector3.Distance(OnRing(i, strip, 0), OnRing(i, strip, 1)));
        return widest;
    }

    private Vector3 OnRing(int station, int strip, float across)
    {
        var ring = _rings[station];
        return Vector3.Lerp(ring[strip], ring[(strip + 1) % ring.Length], across);
    }

    private static Vector3 Centroid(Vector3[] ring)
    {
        var sum = Vector3.Zero;
        foreach (var p in ring) sum += p;
        return sum / ring.Length;
    }
}
