namespace Velkor.Engine.UI;

public enum ImageFillMethod
{
    /// <summary>The whole image is shown.</summary>
    None,

    /// <summary>A strip from one side, <see cref="Image.FillAmount"/> of the width.</summary>
    Horizontal,

    /// <summary>A pie slice from the top, sweeping <see cref="Image.FillAmount"/> of the full turn.</summary>
    Radial360,
}

public enum HorizontalFillOrigin
{
    Left,
    Right,
}
