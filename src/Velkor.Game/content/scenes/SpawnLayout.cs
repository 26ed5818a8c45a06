using System.Numerics;

namespace Velkor;

/// <summary>Spawn poses on an arena floor: where, facing which way, and in which order players take them.</summary>
internal static class SpawnLayout
{
    /// <summary>
    /// Orders places so that each next one is as far as possible from those before it, starting
    /// with the first: the first players of a room start far apart, and a full room fills every place.
    /// </summary>
    public static List<Vector3> Spread(IReadOnlyList<Vector3> places)
    {
        var left = places.ToList();
        var ordered = new List<Vector3> { left[0] };
        left.RemoveAt(0);
        while (left.Count > 0)
        {
            var best = 0;
            var bestDistance = -1f;
            for (var i = 0; i < left.Count; i++)
            {
                var nearest = ordered.Min(p => Vector3.DistanceSquared(p, left[i]));
                if (nearest > bestDistance + 1e-3f)
                {
                    best = i;
                    bestDistance = nearest;
                }
            }
            ordered.Add(left[best]);
            left.RemoveAt(best);
        }
        return ordered;
    }

    /// <summary>The yaw in degrees that faces from <paramref name="from"/> towards <paramref name="to"/> over the floor.</summary>
    public static float YawTowards(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.X * d.X + d.Z * d.Z < 1e-6f ? 0 : MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
    }

    /// <summary>Places facing <paramref name="focus"/>, spread out in order.</summary>
    public static List<(Vector3 Floor, float Yaw)> FacingSpread(IReadOnlyList<Vector3> places, Vector3 focus) =>
        [.. Spread(places).Select(p => (p, YawTowards(p, focus)))];
}
