using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// Small white icons drawn at start-up (the images that show them tint them): a disc, a ring, a
/// trophy cup and a chevron. Shapes are tested per pixel on a 4x4 grid, so their edges are soft.
/// </summary>
internal static class UiIcons
{
    private const int Size = 96;
    private const int Samples = 4;

    private static Texture2D? _disc;
    private static Texture2D? _ring;
    private static Texture2D? _trophy;
    private static Texture2D? _chevron;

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

    // Shapes are given in 0..1 with y down; x measured from the centre for the round ones.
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
