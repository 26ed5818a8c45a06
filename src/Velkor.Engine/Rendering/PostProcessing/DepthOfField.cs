namespace Velkor.Engine.Rendering;

public enum DepthOfFieldMode
{
    Off,
    Gaussian,
    Bokeh,
}

/// <summary>Blurs what lies away from the focus distance, like a camera lens.</summary>
public sealed class DepthOfField : PostProcessEffect
{
    public DepthOfField() => Parameters = [Mode, FocusDistance, FocalLength, Aperture];

    public EnumParameter<DepthOfFieldMode> Mode { get; } = new(DepthOfFieldMode.Off);

    /// <summary>Metres to the sharp plane.</summary>
    public FloatParameter FocusDistance { get; } = new(10f, 0.1f);

    /// <summary>Millimetres; longer gives a stronger blur.</summary>
    public FloatParameter FocalLength { get; } = new(50f, 1f, 300f);

    /// <summary>The f-number, 1..32: a larger number gives a weaker blur.</summary>
    public FloatParameter Aperture { get; } = new(5.6f, 1f, 32f);

    public override IReadOnlyList<EffectParameter> Parameters { get; }
}
