using System.Numerics;

namespace Velkor.TestClient;

/// <summary>A vehicle seen from above: its position and heading on the ground (x, z) and its speed along the heading (negative in reverse).</summary>
public readonly record struct DrivingPose(Vector2 Position, Vector2 Forward, float ForwardSpeed);
