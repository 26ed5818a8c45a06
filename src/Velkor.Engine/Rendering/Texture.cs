namespace Velkor.Engine.Rendering;

/// <summary>
/// Anything an image, a material or a camera target can show. The desktop program keeps the GPU
/// copy; <see cref="Revision"/> tells it when the CPU-side content changed.
/// </summary>
public abstract class Texture
{
    protected Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public int Revision { get; protected set; }

    public bool IsReleased { get; protected set; }

    /// <summary>Frees the GPU copy; the desktop program drops it on its next frame.</summary>
    public virtual void Release() => IsReleased = true;
}
