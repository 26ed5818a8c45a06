using System.Numerics;

namespace Velkor.Overlays;

/// <summary>
/// Where an icon goes on the minimap's disc this frame: <see cref="Point"/> in the disc's
/// coordinates (see <see cref="MinimapProjection"/>), its facing as a map angle (0 up,
/// clockwise), and whether it was pulled in to the rim from beyond it.
/// </summary>
public readonly record struct IconPlacement(Vector2 Point, float Angle, bool OnRim);
