using System.Runtime.CompilerServices;

namespace Velkor.Engine.Physics;

/// <summary>
/// A cheap fingerprint of a transform chain: it changes when any transform on the chain changes
/// its local pose or when the chain itself changes (re-parenting), so hand-made moves are noticed
/// without events on the transforms.
/// </summary>
internal static class PoseStamp
{
    /// <summary>Fingerprint from <paramref name="start"/> up to (not including) <paramref name="stopAt"/>, or the root.</summary>
    public static long Of(Transform start, Transform? stopAt = null)
    {
        long hash = 17;
        for (var t = start; t is not null && !ReferenceEquals(t, stopAt); t = t.Parent)
            hash = unchecked(hash * 1_000_003 + ((long)RuntimeHelpers.GetHashCode(t) << 20) + t.Version);
        return hash;
    }

    /// <summary>
    /// Fingerprint of one transform's own pose and its parent link. Bodies use it: a body under a
    /// moving parent keeps its simulated pose instead of being dragged along.
    /// </summary>
    public static long OfSelf(Transform transform) =>
        unchecked(((long)RuntimeHelpers.GetHashCode(transform.Parent ?? transform) << 24) + transform.Version);
}
