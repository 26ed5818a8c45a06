namespace Velkor.Overlays;

/// <summary>The glyph an overlay draws for something it shows.</summary>
public enum IconShape
{
    /// <summary>A round dot.</summary>
    Dot,

    /// <summary>An arrowhead turned to the way its anchor faces: a vehicle.</summary>
    Arrow,

    Diamond,

    Square,

    /// <summary>A plus sign: a place that repairs.</summary>
    Cross,

    /// <summary>A hollow circle: a pad or zone to drive onto.</summary>
    Ring,
}
