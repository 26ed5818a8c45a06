namespace Velkor.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, covering the screen.</summary>
    ScreenSpace,

    /// <summary>A flat panel in the 3D world, placed by its transform (one canvas unit is one local unit).</summary>
    WorldSpace,
}
