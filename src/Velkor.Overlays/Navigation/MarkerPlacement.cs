using System.Numerics;

namespace Velkor.Overlays;

/// <summary>
/// Where a marker goes on the screen this frame, in pixels from the top-left corner (y down).
/// Off screen (or behind the camera) it waits at the edge and <see cref="EdgeAngle"/> says which
/// way the target lies: radians in screen space, 0 to the right, π/2 straight down.
/// <see cref="Distance"/> is the world distance from the player to the anchor.
/// </summary>
public readonly record struct MarkerPlacement(Vector2 Point, bool OnScreen, float EdgeAngle, float Distance);
