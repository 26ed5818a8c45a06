using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// The game's two graphics presets, made once per world like the mixers, so the render scale set
/// on one stays with it across scene loads: Balanced (shadows, post-processing, a sharper picture)
/// and Performant (neither, for slower machines).
/// </summary>
public sealed class QualityPresets : WorldSystem
{
    public GraphicsPreset Balanced { get; } = GraphicsPreset.Balanced();

    public GraphicsPreset Performant { get; } = GraphicsPreset.Performant();
}
