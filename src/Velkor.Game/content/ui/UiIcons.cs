using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// Small white icons drawn at start-up (the images that show them tint them): a disc, a ring, a
/// trophy cup, a chevron, a gear, signal bars, a driver, a cut link, a speaker and a cross. Shapes are
/// tested per pixel on a 4x4 grid, so their edges are soft.
/// </summary>
internal static class UiIcons
{
    private const int Size = 96;
    private const int Samples = 4;

    private static Texture2D? _disc;
    private static Texture2D? _ring;
    private static Texture2D? _trophy;
    private static Texture2D? _chevron;
    private static Texture2D? _gear;
    private static Texture2D? _signal;
    private static Texture2D? _driver;
    private static Texture2D? _unplugged;
    private static Texture2D? _speaker;
    private static Texture2D? _cross;

    public static Texture2D Disc => _disc ??= Paint("Icon Disc", (x, y) => Length(x, y) <= 0.46f);

    public static Texture2D Ring => _ring ??= Paint("Icon Ring", (x, y) => Length(x, y) is <= 0.46f and >= 0.34f);

    /// <summary>A cup on a stem and a base, with two handles.</summary>
    public static Texture2D Trophy => _trophy ??= Paint("Icon Trophy", (x, y) =>
    {
        var depth = (y - 0.14f) / 0.36f;
        var bowl = depth is >= 0 and <= 1 && MathF.Abs(x) <= MathF.Max(0.07f, 0.3f * MathF.Sqrt(1 - depth * depth));
        var handle = MathF.Abs(x) >= 0.27f && new Vector2(MathF.Abs(x) - 0.3f, y - 0.27f).Length() is >= 0.09f and <= 0.14f;
        var stem = y is > 0.48f and <= 0.7f && MathF.Abs(x) <= 0.06f;
        var foot = y is > 0.7f and <= 0.76f && MathF.Abs(x) <= 0.16f;
        var plinth = y is > 0.76f and <= 0.88f && MathF.Abs(x) <= 0.26f;
        return bowl || handle || stem || foot || plinth;
    });

    /// <summary>A chevron pointing right; mirror the image (negative x scale) for one pointing left.</summary>
    public static Texture2D Chevron => _chevron ??= Paint("Icon Chevron", (x, y) =>
    {
        var along = MathF.Abs(y - 0.5f);
        var edge = 0.2f - along;
        return along <= 0.32f && x <= edge && x >= edge - 0.18f;
    });

    /// <summary>A cog of eight teeth round a hole.</summary>
    public static Texture2D Gear => _gear ??= Paint("Icon Gear", (x, y) =>
    {
        var r = Length(x, y);
        var angle = MathF.Atan2(y - 0.5f, x);
        var tooth = MathF.Cos(8 * angle) > 0.2f;
        return r >= 0.13f && (r <= 0.32f || (tooth && r <= 0.44f));
    });

    /// <summary>Four bars rising left to right, for the connection's quality.</summary>
    public static Texture2D Signal => _signal ??= Paint("Icon Signal", (x, y) =>
    {
        var bar = (int)MathF.Floor((x + 0.44f) / 0.22f);
        if (bar is < 0 or > 3 || (x + 0.44f) - bar * 0.22f > 0.15f) return false;
        return y <= 0.88f && y >= 0.88f - 0.18f * (bar + 1);
    });

    /// <summary>A head over shoulders.</summary>
    public static Texture2D Driver => _driver ??= Paint("Icon Driver", (x, y) =>
        new Vector2(x, y - 0.32f).Length() <= 0.17f
        || (y >= 0.56f && y <= 0.86f && new Vector2(x / 1.45f, (y - 0.86f) / 0.3f * 0.2f).Length() <= 0.2f));

    /// <summary>Two arcs of a wireless signal over a dot, struck through.</summary>
    public static Texture2D Unplugged => _unplugged ??= Paint("Icon Unplugged", (x, y) =>
    {
        var r = new Vector2(x, y - 0.78f).Length();
        var up = y < 0.78f && MathF.Abs(x) < (0.78f - y) * 1.2f;
        var arcs = up && (r is >= 0.24f and <= 0.33f || r is >= 0.46f and <= 0.55f);
        var dot = r <= 0.09f;
        var slash = MathF.Abs((x + 0.5f) - y) <= 0.05f && y is >= 0.1f and <= 0.9f;
        var gap = MathF.Abs((x + 0.5f) - y) is > 0.05f and <= 0.1f;
        return slash || ((arcs || dot) && !gap);
    });

    /// <summary>A speaker with two sound waves.</summary>
    public static Texture2D Speaker => _speaker ??= Paint("Icon Speaker", (x, y) =>
    {
        var box = x is >= -0.4f and <= -0.22f && MathF.Abs(y - 0.5f) <= 0.12f;
        var cone = x is > -0.22f and <= 0.02f && MathF.Abs(y - 0.5f) <= 0.12f + (x + 0.22f) * 1.1f;
        var r = new Vector2(x - 0.02f, y - 0.5f).Length();
        var waves = x > 0.06f && MathF.Abs(y - 0.5f) < (x - 0.02f) * 1.3f && (r is >= 0.16f and <= 0.22f || r is >= 0.3f and <= 0.36f);
        return box || cone || waves;
    });

    // Shapes are given in 0..1 with y down; x measured from the centre for the round ones.
    /// <summary>Two bars crossed at right angles, for closing a window.</summary>
    public static Texture2D Cross => _cross ??= Paint("Icon Cross", (x, y) =>
    {
        var v = y - 0.5f;
        return MathF.Abs(v) <= 0.32f && MathF.Abs(MathF.Abs(x) - MathF.Abs(v)) <= 0.08f;
    });

    private static float Length(float x, float y) => new Vector2(x, y - 0.5f).Length();

    private static Texture2D Paint(string name, Func<float, float, bool> inside)
    {
        var texture = new Texture2D(name, Size, Size, Color.Clear);
        for (var py = 0; py < Size; py++)
        for (var px = 0; px < Size; px++)
        {
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var x = (px + (sx + 0.5f) / Samples) / Size;
                var y = (py + (sy + 0.5f) / Samples) / Size;
                if (inside(x - 0.5f, y)) hits++;
            }
            if (hits > 0) texture.SetPixel(px, py, Color.White.WithAlpha(hits / (float)(Samples * Samples)));
        }
        return texture;
    }
}
