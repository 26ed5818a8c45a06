namespace Velkor.Engine.Rendering;

/// <summary>
/// A named bundle of drawing quality the desktop program follows: how sharp (render scale),
/// shadows, anti-aliasing and post-processing. Presets are plain objects that content creates;
/// one of them is current on <see cref="GraphicsSettings"/>.
/// </summary>
public sealed class GraphicsPreset
{
    public const float MinRenderScale = 0.1f;
    public const float MaxRenderScale = 2f;

    private float _renderScale = 1f;

    public GraphicsPreset(string name, int qualityLevel)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        QualityLevel = qualityLevel;
    }

    public string Name { get; }

    /// <summary>Higher is nicer; presets are ordered by it.</summary>
    public int QualityLevel { get; }

    /// <summary>Fraction of the screen resolution the 3D picture is drawn at, clamped to 0.1..2.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, MaxRenderScale) : _renderScale;
    }

    public bool Shadows { get; set; } = true;

    public float ShadowDistance { get; set; } = 60f;

    /// <summary>Multisample count: 1 (off), 2, 4 or 8.</summary>
    public int AntiAliasing { get; set; } = 1;

    public bool PostProcessing { get; set; } = true;

    /// <summary>Lowest quality: no shadows, no post-processing.</summary>
    public static GraphicsPreset Performant() =>
        new("Performant", 0) { Shadows = false, PostProcessing = false, ShadowDistance = 0 };

    public static GraphicsPreset Balanced() =>
        new("Balanced", 1) { Shadows = true, ShadowDistance = 40, AntiAliasing = 2 };

    public static GraphicsPreset Quality() =>
        new("Quality", 2) { Shadows = true, ShadowDistance = 80, AntiAliasing = 4 };

    public override string ToString() => $"GraphicsPreset '{Name}'";
}
