using System.Numerics;
using Raylib_cs;
using Velkor.Desktop.Rendering;
using Velkor.Overlays;
using EngineColor = Velkor.Engine.Mathematics.Color;

namespace Velkor.Desktop.UI;

/// <summary>
/// Draws the HUD navigation markers: in view, a pin in the target's colour whose tip touches
/// the anchor point, under a dark pill with the label and distance; out of view, a disc at the
/// screen's edge with an arrow pointing the way and the pill towards the middle. Sizes are in
/// pixels of the 1920×1080 reference times the HUD's scale.
/// </summary>
public sealed class NavigationPainter(FontProvider fonts)
{
    private const float HeadRadius = 14;
    private const float PinHeight = 40;
    private const float LabelSize = 24;
    private const float DistanceSize = 21;

    private static readonly EngineColor DistanceColor = new(0.8f, 0.84f, 0.9f);

    private readonly ShapeBrush _brush = new();

    public void Draw(NavigationOverlay overlay, float scale, float alpha)
    {
        if (alpha <= 0 || !overlay.IsDrawing) return;
        var markers = overlay.Markers;
        for (var i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            if (!overlay.TryPlace(marker, out var placement)) continue;
            if (placement.OnScreen) DrawPin(marker, placement, scale, alpha);
            else DrawEdge(marker, placement, scale, alpha);
        }
    }

    private void DrawPin(NavigationMarker marker, MarkerPlacement placement, float scale, float alpha)
    {
        var tip = placement.Point;
        var head = tip - new Vector2(0, PinHeight * scale);
        var outline = ShapeBrush.Fade(OverlayPalette.Outline, alpha);
        _brush.Pointer(tip + new Vector2(0, 2 * scale), Vector2.UnitY, (PinHeight - HeadRadius * 0.3f) * scale, HeadRadius * 1.5f * scale, outline);
        _brush.Disc(head, (HeadRadius + 3) * scale, outline);
        _brush.Pointer(tip, Vector2.UnitY, (PinHeight - HeadRadius * 0.5f) * scale, HeadRadius * 1.05f * scale, ShapeBrush.Fade(marker.Color, alpha));
        _brush.Disc(head, HeadRadius * scale, ShapeBrush.Fade(marker.Color, alpha));
        _brush.Disc(head, HeadRadius * 0.38f * scale, ShapeBrush.Fade(EngineColor.White, alpha));
        DrawPill(marker, placement, head - new Vector2(0, (HeadRadius + 8) * scale), -Vector2.UnitY, scale, alpha);
    }

    private void DrawEdge(NavigationMarker marker, MarkerPlacement placement, float scale, float alpha)
    {
        var at = placement.Point;
        var (sin, cos) = MathF.SinCos(placement.EdgeAngle);
        var direction = new Vector2(cos, sin);
        var outline = ShapeBrush.Fade(OverlayPalette.Outline, alpha);
        var radius = HeadRadius * 1.15f * scale;
        _brush.Pointer(at + direction * (radius + 16 * scale), direction, 18 * scale, 26 * scale, outline);
        _brush.Disc(at, radius + 3 * scale, outline);
        _brush.Pointer(at + direction * (radius + 13 * scale), direction, 14 * scale, 20 * scale, ShapeBrush.Fade(marker.Color, alpha));
        _brush.Disc(at, radius, ShapeBrush.Fade(marker.Color, alpha));
        _brush.Disc(at, radius * 0.38f, ShapeBrush.Fade(EngineColor.White, alpha));
        DrawPill(marker, placement, at - direction * (radius + 8 * scale), -direction, scale, alpha);
    }

    /// <summary>
    /// The label and the distance side by side on a dark pill that stands off <paramref name="from"/>
    /// along <paramref name="away"/> (a unit vector), clear of the marker.
    /// </summary>
    private void DrawPill(NavigationMarker marker, MarkerPlacement placement, Vector2 from, Vector2 away, float scale, float alpha)
    {
        var hasLabel = marker.Label.Length > 0;
        if (!hasLabel && !marker.ShowsDistance) return;
        var labelSize = LabelSize * scale;
        var distanceSize = DistanceSize * scale;
        var gap = 10 * scale;
        var label = hasLabel ? Raylib.MeasureTextEx(fonts.Bold, marker.Label, labelSize, 0) : Vector2.Zero;
        var distanceText = DistanceText.Of(placement.Distance);
        var distance = marker.ShowsDistance ? Raylib.MeasureTextEx(fonts.Regular, distanceText, distanceSize, 0) : Vector2.Zero;
        var width = label.X + distance.X + (hasLabel && marker.ShowsDistance ? gap : 0);
        var height = MathF.Max(label.Y, distance.Y);
        var padding = new Vector2(12, 4) * scale;
        var half = new Vector2(width, height) / 2 + padding;
        // How far the pill's middle must stand off for its edge to just clear the marker.
        var centre = from + away * (MathF.Abs(away.X) * half.X + MathF.Abs(away.Y) * half.Y);

        var box = new Rectangle(centre.X - half.X, centre.Y - half.Y, half.X * 2, half.Y * 2);
        Raylib.DrawRectangleRounded(box, 1f, 8, ColorConversion.ToRaylib(ShapeBrush.Fade(OverlayPalette.Card, alpha)));
        var x = centre.X - width / 2;
        if (hasLabel)
        {
            Raylib.DrawTextEx(fonts.Bold, marker.Label, new Vector2(x, centre.Y - label.Y / 2), labelSize, 0, ColorConversion.ToRaylib(ShapeBrush.Fade(EngineColor.White, alpha)));
            x += label.X + gap;
        }
        if (marker.ShowsDistance)
            Raylib.DrawTextEx(fonts.Regular, distanceText, new Vector2(x, centre.Y - distance.Y / 2), distanceSize, 0, ColorConversion.ToRaylib(ShapeBrush.Fade(DistanceColor, alpha)));
    }
}
