/*
 * Keeps an image as one row-major colour array; reads and writes of single pixels share one bounds
 * check, and each write raises the revision that tells the desktop program its copy is stale.
 */
using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>A texture whose pixels live on the CPU (row 0 at the top, RGBA).</summary>
public sealed class Texture2D : Texture
{
    private readonly Color[] _pixels;

    public Texture2D(string name, int width, int height, Color fill = default)
        : base(name, width, height)
    {
        _pixels = new Color[width * height];
        Array.Fill(_pixels, fill);
    }

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color)
    {
        _pixels[Index(x, y)] = color;
        Revision++;
    }

    public ReadOnlySpan<Color> Pixels => _pixels;

    private int Index(int x, int y)
    {
        // The uint cast turns a negative coordinate into a huge one, so one comparison per axis
        // rejects both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x},{y}) is outside {Width}x{Height}");
        // In a 4-wide texture, (1,2) maps to 2 * 4 + 1 = 9.
        return y * Width + x;
    }
}
