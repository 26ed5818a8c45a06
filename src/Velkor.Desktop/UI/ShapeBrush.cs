using System.Numerics;
using Raylib_cs;
using Velkor.Desktop.Rendering;
using Velkor.Overlays;
using EngineColor = Velkor.Engine.Mathematics.Color;

namespace Velkor.Desktop.UI;

/// <summary>
/// Flat shapes in window pixels for the overlays: discs, rings, fans and the icon glyphs, each
/// with a one-pixel fringe that fades out so edges stay smooth without multisampling. Works in
/// buffers of its own, so drawing makes no garbage.
/// </summary>
public sealed class ShapeBrush
{
    /// <summary>Most corners a circle gets: what the largest frame needs to look round.</summary>
    private const int MostSides = 96;

    /// <summary>How far (in pixels) a circle's edges may fall inside the true circle.</summary>
    private const float RoundnessTolerance = 0.25f;

    private const float Fringe = 1.2f;

    private readonly Vector2[] _glyph = new Vector2[16];
    // Unit circles by corner count, made when first needed.
    private readonly Vector2[]?[] _circles = new Vector2[MostSides + 1][];

    /// <summary>A colour made fainter by a canvas group's alpha, its hue untouched.</summary>
    public static EngineColor Fade(EngineColor color, float alpha) => color.WithAlpha(color.A * alpha);

    public void Disc(Vector2 centre, float radius, EngineColor color) => Ring(centre, 0, radius, color);

    /// <summary>The band between two radii (a disc when the inner one is 0), with soft edges on both sides.</summary>
    public void Ring(Vector2 centre, float inner, float outer, EngineColor color)
    {
        if (color.A <= 0 || outer <= inner) return;
        var clear = color.WithAlpha(0);
        var circle = Circle(outer);
        Begin();
        for (var i = 0; i < circle.Length; i++)
        {
            var a = circle[i];
            var b = circle[(i + 1) % circle.Length];
            if (inner <= 0)
            {
                Triangle(centre, color, centre + a * outer, color, centre + b * outer, color);
            }
            else
            {
                Band(centre, a, b, inner, outer, color, color);
                Band(centre, a, b, MathF.Max(0, inner - Fringe), inner, clear, color);
            }
            Band(centre, a, b, outer, outer + Fringe, color, clear);
        }
        End();
    }

    /// <summary>
    /// A polygon that every ray from <paramref name="centre"/> leaves once (convex, or a star such
    /// as an arrowhead or a cross), filled as a fan from there, its edge softened outwards.
    /// </summary>
    public void Fan(Vector2 centre, ReadOnlySpan<Vector2> outline, EngineColor color, bool soft = true)
    {
        if (color.A <= 0 || outline.Length < 3) return;
        var clear = color.WithAlpha(0);
        Begin();
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            Triangle(centre, color, a, color, b, color);
            if (!soft) continue;
            var fa = a + Outward(centre, a);
            var fb = b + Outward(centre, b);
            Triangle(a, color, fa, clear, fb, clear);
            Triangle(a, color, fb, clear, b, color);
        }
        End();
    }

    /// <summary>
    /// An icon glyph of <paramref name="size"/> pixels across at <paramref name="centre"/>, turned
    /// by <paramref name="angle"/> (clockwise on screen, 0 pointing up), over an outline of
    /// <paramref name="edge"/> pixels.
    /// </summary>
    public void Glyph(IconShape shape, Vector2 centre, float size, float angle, EngineColor fill, EngineColor outline, float edge)
    {
        var half = size / 2;
        switch (shape)
        {
            case IconShape.Dot:
                Disc(centre, half + edge, outline);
                Disc(centre, half, fill);
                return;
            case IconShape.Ring:
                Ring(centre, half * 0.45f - edge, half + edge, outline);
                Ring(centre, half * 0.45f, half, fill);
                return;
        }
        var count = Outline(shape, half + edge, angle, centre, _glyph, outlined: true);
        Fan(centre, _glyph.AsSpan(0, count), outline);
        count = Outline(shape, half, angle, centre, _glyph, outlined: false);
        Fan(centre, _glyph.AsSpan(0, count), fill);
    }

    /// <summary>A triangle pointing along <paramref name="direction"/> with its tip at <paramref name="tip"/>.</summary>
    public void Pointer(Vector2 tip, Vector2 direction, float length, float width, EngineColor color)
    {
        var side = new Vector2(-direction.Y, direction.X) * (width / 2);
        var back = tip - direction * length;
        _glyph[0] = tip;
        _glyph[1] = back + side;
        _glyph[2] = back - side;
        Fan((tip + back * 2) / 3, _glyph.AsSpan(0, 3), color);
    }

    /// <summary>The corners of a shape's glyph of half-size <paramref name="half"/>, turned and placed, into <paramref name="corners"/>.</summary>
    private static int Outline(IconShape shape, float half, float angle, Vector2 centre, Span<Vector2> corners, bool outlined)
    {
        int count;
        switch (shape)
        {
            case IconShape.Arrow:
                // Tip up, two wings and a notch between them; the outline keeps the notch shallow.
                corners[0] = new Vector2(0, -half);
                corners[1] = new Vector2(half * 0.8f, half);
                corners[2] = new Vector2(0, half * (outlined ? 0.62f : 0.5f));
                corners[3] = new Vector2(-half * 0.8f, half);
                count = 4;
                break;
            case IconShape.Diamond:
                corners[0] = new Vector2(0, -half);
                corners[1] = new Vector2(half * 0.8f, 0);
                corners[2] = new Vector2(0, half);
                corners[3] = new Vector2(-half * 0.8f, 0);
                count = 4;
                break;
            case IconShape.Cross:
                var arm = half * 0.36f;
                ReadOnlySpan<Vector2> cross =
                [
                    new(-arm, -half), new(arm, -half), new(arm, -arm), new(half, -arm), new(half, arm), new(arm, arm),
                    new(arm, half), new(-arm, half), new(-arm, arm), new(-half, arm), new(-half, -arm), new(-arm, -arm),
                ];
                cross.CopyTo(corners);
                count = cross.Length;
                break;
            default:
                var side = half * 0.82f;
                corners[0] = new Vector2(-side, -side);
                corners[1] = new Vector2(side, -side);
                corners[2] = new Vector2(side, side);
                corners[3] = new Vector2(-side, side);
                count = 4;
                break;
        }
        var (sin, cos) = MathF.SinCos(angle);
        for (var i = 0; i < count; i++)
        {
            var p = corners[i];
            corners[i] = centre + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
        return count;
    }

    /// <summary>A unit circle with as few corners as a circle of <paramref name="radius"/> pixels needs to look round.</summary>
    private Vector2[] Circle(float radius)
    {
        var step = MathF.Acos(1 - RoundnessTolerance / MathF.Max(radius, RoundnessTolerance));
        var sides = Math.Clamp((int)MathF.Ceiling(MathF.PI / step), 12, MostSides);
        if (_circles[sides] is { } made) return made;
        var circle = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / sides);
            circle[i] = new Vector2(cos, sin);
        }
        return _circles[sides] = circle;
    }

    private static Vector2 Outward(Vector2 centre, Vector2 point)
    {
        var d = point - centre;
        var length = d.Length();
        return length > 1e-4f ? d * (Fringe / length) : Vector2.Zero;
    }

    private static void Band(Vector2 centre, Vector2 a, Vector2 b, float inner, float outer, EngineColor innerColor, EngineColor outerColor)
    {
        Triangle(centre + a * inner, innerColor, centre + a * outer, outerColor, centre + b * outer, outerColor);
        Triangle(centre + a * inner, innerColor, centre + b * outer, outerColor, centre + b * inner, innerColor);
    }

    private static void Begin()
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Triangle(Vector2 a, EngineColor ca, Vector2 b, EngineColor cb, Vector2 c, EngineColor cc)
    {
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
    }

    private static void Vertex(Vector2 p, EngineColor color)
    {
        var c = ColorConversion.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
