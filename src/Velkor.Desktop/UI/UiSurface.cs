using System.Numerics;
using Velkor.Engine.UI;

namespace Velkor.Desktop.UI;

/// <summary>
/// Maps a UI rectangle's own space (x right, y up, canvas units) to where it is drawn: world
/// space for a world-space canvas, or window pixels (top-left origin, y down) for a screen-space
/// one. The map is rebuilt from the rectangle's corners, so rotation and scale come along.
/// </summary>
public static class UiSurface
{
    /// <summary>
    /// The affine map taking the rectangle <paramref name="rect"/> onto its four corners
    /// (bottom-left, top-left, top-right, bottom-right, as the engine lists them). False for an
    /// empty rectangle, which draws nothing.
    /// </summary>
    public static bool TryLocalToSurface(ReadOnlySpan<Vector3> corners, UIRect rect, out Matrix4x4 localToSurface)
    {
        localToSurface = Matrix4x4.Identity;
        if (corners.Length < 4 || !(MathF.Abs(rect.Width) > 1e-6f) || !(MathF.Abs(rect.Height) > 1e-6f)) return false;
        var axisX = (corners[3] - corners[0]) / rect.Width;
        var axisY = (corners[1] - corners[0]) / rect.Height;
        var normal = Vector3.Cross(axisX, axisY);
        normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitZ;
        var origin = corners[0] - axisX * rect.X - axisY * rect.Y;
        localToSurface = new Matrix4x4(
            axisX.X, axisX.Y, axisX.Z, 0,
            axisY.X, axisY.Y, axisY.Z, 0,
            normal.X, normal.Y, normal.Z, 0,
            origin.X, origin.Y, origin.Z, 1);
        return true;
    }

    /// <summary>Screen-space canvases lie in y-up pixels from the bottom edge; the window counts y down from the top.</summary>
    public static Matrix4x4 ScreenToWindow(float screenHeight) => new(
        1, 0, 0, 0,
        0, -1, 0, 0,
        0, 0, 1, 0,
        0, screenHeight, 0, 1);

    /// <summary>
    /// Text is laid out with y down from its top-left; UI space has y up. Raylib gives 2D
    /// vertices a small layering depth, which is flattened here so text stays on its panel.
    /// </summary>
    public static readonly Matrix4x4 TextToLocal = Matrix4x4.CreateScale(1, -1, 0);
}
