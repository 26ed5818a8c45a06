using StbImageSharp;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>Reads the pixels of a screenshot loaded as RGB.</summary>
public static class ImagePixels
{
    public static (int R, int G, int B) Pixel(this ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
