using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor.Overlays;

/// <summary>
/// Puts a world point on the screen for a HUD marker: where the camera shows it when it is in
/// view, otherwise on the edge of the screen (less a margin) in the direction it lies. A point
/// behind the camera is never mirrored into view: it goes to the edge on its own side.
/// </summary>
public static class EdgeProjection
{
    /// <summary>
    /// The pixel for <paramref name="world"/> seen by <paramref name="camera"/> on a screen of
    /// <paramref name="screen"/> pixels, kept <paramref name="margin"/> pixels inside the edges.
    /// </summary>
    public static (Vector2 Point, bool OnScreen, float EdgeAngle) Place(Camera camera, Vector3 world, Vector2 screen, float margin)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var view = Vector3.Transform(world, camera.ViewMatrix);
        var focal = 1f / MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad * 0.5f);
        // Half-screen units before the division by depth: the division only scales the
        // direction from the middle when the point is in front, and mirrors it when behind.
        var lateral = new Vector2(view.X * focal * screen.Y / screen.X, view.Y * focal);
        var half = screen / 2;
        var room = Vector2.Max(half - new Vector2(margin), Vector2.One);

        if (view.Z > camera.NearClip)
        {
            var pixel = half + new Vector2(lateral.X, -lateral.Y) / view.Z * half;
            var offset = pixel - half;
            if (MathF.Abs(offset.X) <= room.X && MathF.Abs(offset.Y) <= room.Y) return (pixel, true, MathF.Atan2(offset.Y, offset.X));
        }

        var direction = new Vector2(lateral.X * half.X, -lateral.Y * half.Y);
        // Straight behind, or at the camera itself: the bottom of the screen.
        if (direction.LengthSquared() < 1e-12f) direction = Vector2.UnitY;
        var scale = MathF.Min(
            MathF.Abs(direction.X) > 1e-12f ? room.X / MathF.Abs(direction.X) : float.MaxValue,
            MathF.Abs(direction.Y) > 1e-12f ? room.Y / MathF.Abs(direction.Y) : float.MaxValue);
        return (half + direction * scale, false, MathF.Atan2(direction.Y, direction.X));
    }
}
