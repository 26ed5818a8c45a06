namespace Velkor.Desktop.Rendering;

/// <summary>
/// The effects a picture needs. Each one left out is code the composite shader does not run, so
/// an effect at its neutral value costs nothing on the GPU.
/// </summary>
[Flags]
public enum PostProcessFeatures
{
    None = 0,
    Blur = 1,
    Tones = 2,
    LiftGain = 4,
    Gamma = 8,
    Vignette = 16,
}
