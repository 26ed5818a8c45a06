namespace Velkor.Engine.Rendering;

/// <summary>
/// A texture a camera draws into. Its pixels live only on the GPU; the model keeps the size and
/// format the desktop program allocates, and <see cref="Texture.Revision"/> bumps whenever that
/// allocation has to be redone.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height, bool hdr = false, int depthBits = 24, bool dynamicScaling = false)
        : base(name, width, height)
    {
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "depth buffer bits must be 0, 16, 24 or 32");
        IsHdr = hdr;
        DepthBits = depthBits;
        DynamicScaling = dynamicScaling;
    }

    /// <summary>Floating-point colour (no clamping to 0..1 before post-processing).</summary>
    public bool IsHdr { get; }

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int DepthBits { get; }

    public bool HasDepth => DepthBits > 0;

    /// <summary>Whether the graphics preset's render scale shrinks this target too.</summary>
    public bool DynamicScaling { get; }

    /// <summary>How many times a camera has finished drawing into it.</summary>
    public int RenderCount { get; private set; }

    /// <summary>Allocates the texture again after <see cref="Texture.Release"/>; harmless when it is live.</summary>
    public void Create()
    {
        if (!IsReleased) return;
        IsReleased = false;
        Revision++;
    }

    public override void Release()
    {
        if (IsReleased) return;
        base.Release();
        Revision++;
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Revision++;
    }

    internal void MarkRendered() => RenderCount++;
}
