using Velkor.Engine.Rendering;

namespace Velkor.Engine.UI;

/// <summary>Shows a texture as it is (for example what a camera drew into a render texture).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates.</summary>
    public UIRect UvRect { get; set; } = new(0, 0, 1, 1);
}
