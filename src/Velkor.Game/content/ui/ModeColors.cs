using Velkor.Engine.Mathematics;

namespace Velkor;

/// <summary>The one accent colour of each mode on the in-play screens.</summary>
public static class ModeColors
{
    public static readonly Color MayhemRed = new(1f, 0.33f, 0.2f);
    public static readonly Color MayhemSand = new(0.96f, 0.8f, 0.52f);
    public static readonly Color FaceToFaceBlue = new(0.22f, 0.7f, 1f);
    public static readonly Color ColorDashViolet = new(0.72f, 0.42f, 1f);

    /// <summary>Captions and secondary lines on the dark cards.</summary>
    public static readonly Color Muted = new(0.78f, 0.82f, 0.9f);
}
