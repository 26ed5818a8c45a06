using System.Numerics;

namespace Velkor.Engine.UI;

/// <summary>A pointer ray in a canvas's surface space (world space, or y-up screen pixels).</summary>
internal readonly record struct SurfaceRay(Vector3 Origin, Vector3 Direction);
