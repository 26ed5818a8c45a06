/*
 * Turns a minimap's state into layered shapes on the window, relying on call order alone to decide
 * what covers what. Draw takes one projection from the map and hands it to the steps for terrain,
 * north mark and icons, so they agree on position and rotation. Terrain and icons arrive in disc
 * coordinates and pass through ToWindow, the one place where they become pixels. The caller's
 * alpha is multiplied into the colours by ShapeBrush.Fade, so the whole map fades together. The
 * corner buffer is kept between calls and overwritten by the next piece.
 */
using System.Numerics;
using Raylib_cs;
using Velkor.Desktop.Rendering;
using Velkor.Overlays;
using EngineColor = Velkor.Engine.Mathematics.Color;

namespace Velkor.Desktop.UI;

/// <summary>
/// Draws a minimap in its round frame: a soft shadow, the dark card, the arena's pieces from
/// above (shaded lighter the higher they stand) cut to the disc, the frame with the mode's
/// accent and the north mark, then the icons, the followed one last and largest. Every size is
/// in pixels of the 1920×1080 reference times the HUD's scale.
/// </summary>
public sealed class MinimapPainter(FontProvider fonts)
{
    /// <summary>The map's share of the radius; the rest is the frame.</summary>
    public const float MapShare = 0.93f;

    private const float NorthFontSize = 20;

    private static readonly EngineColor Shadow = new(0, 0, 0, 0.28f);
    private static readonly EngineColor NorthDisc = new(0.1f, 0.12f, 0.18f, 0.95f);
    private static readonly EngineColor Cooled = new(0.55f, 0.57f, 0.6f);

    private readonly ShapeBrush _brush = new();
    private readonly MapCutter _cutter = new();
    private Vector2[] _window = new Vector2[64];

    public void Draw(Minimap map, Vector2 centre, float radius, float scale, float alpha)
    {
        if (!map.IsShown || radius < 2 || alpha <= 0) return;
        var projection = map.Projection;
        var inner = radius * MapShare;

        _brush.Disc(centre, radius + 5 * scale, ShapeBrush.Fade(Shadow, alpha));
        _brush.Disc(centre, radius, ShapeBrush.Fade(OverlayPalette.Card, alpha));
        DrawPieces(map, projection, centre, inner, alpha);
        // Goes over the pieces because they are cut with hard edges at this radius: the ring's
        // inner fringe and the accent line centred on the seam hide the jagged rim.
        _brush.Ring(centre, inner, radius, ShapeBrush.Fade(OverlayPalette.Card.WithAlpha(0.9f), alpha));
        _brush.Ring(centre, inner - 1.5f * scale, inner + 1.5f * scale, ShapeBrush.Fade(map.FrameColor, alpha));
        DrawNorth(projection, centre, (inner + radius) / 2, scale, alpha);

        var icons = map.Icons;
        var followedShown = false;
        // Pass 0 draws the other icons and pass 1 the followed one, so it ends up on top without
        // sorting the list.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < icons.Count; i++)
            {
                var icon = icons[i];
                if (icon.IsFollowed != (pass == 1) || !Minimap.TryPlace(icon, projection, out var placement)) continue;
                DrawIcon(icon, ToWindow(centre, inner, placement.Point), placement.Angle, placement.OnRim, scale, alpha);
                // Set only after a successful placement, so a followed icon that could not be
                // placed still leads to the arrow below.
                followedShown |= icon.IsFollowed;
            }
        }
        if (!followedShown && map.Target is { } target)
        {
            var heading = projection.ToMapAngle(MinimapProjection.HeadingOf(target.Forward));
            _brush.Glyph(IconShape.Arrow, centre, MinimapIcon.DefaultSize * 1.3f * scale, heading, ShapeBrush.Fade(OverlayPalette.Followed, alpha), ShapeBrush.Fade(OverlayPalette.Outline, alpha), 2.5f * scale);
        }
    }

    private void DrawPieces(Minimap map, MinimapProjection projection, Vector2 centre, float inner, float alpha)
    {
        var pieces = map.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!piece.IsShowing) continue;
            var cut = _cutter.Cut(piece, projection);
            if (cut.Length < 3) continue;
            // Grows to twice the need, so 70 corners give room for 140 and later pieces rarely
            // reallocate. Entries past the cut's length are stale, hence the slice passed to Fan.
            if (_window.Length < cut.Length) _window = new Vector2[cut.Length * 2];
            var middle = Vector2.Zero;
            for (var k = 0; k < cut.Length; k++)
            {
                _window[k] = ToWindow(centre, inner, cut[k]);
                middle += _window[k];
            }
            // Fans from the corners' average, which lies inside a convex outline. The soft edge is
            // off because it would spread 1.2 pixels outwards, over neighbouring pieces and past
            // the disc.
            _brush.Fan(middle / cut.Length, _window.AsSpan(0, cut.Length), ShapeBrush.Fade(Shaded(piece), alpha), soft: false);
        }
    }

    /// <summary>Lighter the higher the piece stands, so walls and towers stand out from the floor.</summary>
    private static EngineColor Shaded(MapPiece piece)
    {
        var color = piece.Color;
        // A top at -1 or below gives 0.64, 4 gives 0.87, and 9 or above gives 1.1. Factors over 1
        // can push a channel past white, hence the caps below.
        var lift = 0.64f + 0.46f * Math.Clamp((piece.Top + 1) / 10, 0, 1);
        return new EngineColor(MathF.Min(1, color.R * lift), MathF.Min(1, color.G * lift), MathF.Min(1, color.B * lift), color.A * 0.92f);
    }

    private void DrawNorth(MinimapProjection projection, Vector2 centre, float distance, float scale, float alpha)
    {
        var direction = MinimapProjection.MapDirection(projection.ToMapAngle(0));
        // Map directions have y up, so y is negated for the window.
        var at = centre + new Vector2(direction.X, -direction.Y) * distance;
        _brush.Disc(at, 13 * scale, ShapeBrush.Fade(NorthDisc, alpha));
        var size = NorthFontSize * scale;
        var text = Raylib.MeasureTextEx(fonts.Bold, "N", size, 0);
        Raylib.DrawTextEx(fonts.Bold, "N", at - text / 2, size, 0, ColorConversion.ToRaylib(ShapeBrush.Fade(EngineColor.White, alpha)));
    }

    private void DrawIcon(MinimapIcon icon, Vector2 at, float angle, bool onRim, float scale, float alpha)
    {
        // Being followed wins over being on the rim: at scale 1 a size of 20 becomes 26 when
        // followed, 16 on the rim and 20 elsewhere.
        var size = icon.Size * scale * (icon.IsFollowed ? 1.3f : onRim ? 0.8f : 1f);
        var fill = icon.Color;
        if (icon.State == IconState.Cooldown) fill = EngineColor.Lerp(fill, Cooled, 0.7f).WithAlpha(0.6f);
        // Starts outside the glyph: for size 20 at scale 1 the ring spans 12.4 to 15.6 pixels,
        // while the outlined glyph reaches 12.
        if (icon.State == IconState.Ready) _brush.Ring(at, size * 0.62f, size * 0.78f, ShapeBrush.Fade(fill.WithAlpha(0.55f), alpha));
        var outline = icon.IsFollowed ? OverlayPalette.Followed : OverlayPalette.Outline;
        // Only arrows turn; other shapes stay upright whatever angle the placement gives.
        var glyphAngle = icon.Shape == IconShape.Arrow ? angle : 0;
        _brush.Glyph(icon.Shape, at, size, glyphAngle, ShapeBrush.Fade(fill, alpha), ShapeBrush.Fade(outline, alpha), (icon.IsFollowed ? 3f : 2f) * scale);
    }

    /// <summary>From the disc's coordinates (y up, rim at 1) to window pixels (y down).</summary>
    private static Vector2 ToWindow(Vector2 centre, float radius, Vector2 map) => centre + new Vector2(map.X, -map.Y) * radius;
}
