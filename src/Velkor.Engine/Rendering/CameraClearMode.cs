namespace Velkor.Engine.Rendering;

public enum CameraClearMode
{
    /// <summary>Fill with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>A vertical gradient from <see cref="Camera.SkyHorizonColor"/> to <see cref="Camera.SkyTopColor"/>.</summary>
    Sky,

    /// <summary>Keep the colour already there (a camera drawn over another); depth is cleared.</summary>
    DepthOnly,
}
