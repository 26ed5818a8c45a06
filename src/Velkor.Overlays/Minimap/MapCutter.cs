using System.Numerics;

namespace Velkor.Overlays;

/// <summary>
/// Turns the map's pieces into what the disc shows of them: each outline put on the map and cut
/// at the rim. It keeps its buffers between calls, so a frame's drawing makes no garbage; a result
/// is valid until the next call.
/// </summary>
public sealed class MapCutter
{
    private readonly DiscClipper _clipper = new();
    private Vector2[] _projected = new Vector2[64];

    /// <summary>The part of <paramref name="piece"/> inside the disc, in the disc's coordinates, counter-clockwise; empty when none.</summary>
    public ReadOnlySpan<Vector2> Cut(MapPiece piece, MinimapProjection projection)
    {
        ArgumentNullException.ThrowIfNull(piece);
        // Its circle clear of the rim: nothing to cut.
        if (projection.ToMap(piece.Middle).Length() - piece.Reach / projection.Radius > 1) return [];
        var outline = piece.Outline;
        if (_projected.Length < outline.Length) _projected = new Vector2[outline.Length * 2];
        for (var i = 0; i < outline.Length; i++) _projected[i] = projection.ToMap(outline[i]);
        return _clipper.Clip(_projected.AsSpan(0, outline.Length), 1);
    }
}
