namespace Velkor.Engine.Rendering;

/// <summary>How a hexagon sits in the ground plane, seen from above with +z up the page.</summary>
public enum HexOrientation
{
    /// <summary>Flat edges facing ±z; corners on ±x.</summary>
    FlatTop,

    /// <summary>Corners on ±z; flat edges facing ±x.</summary>
    PointyTop,
}
