using System.Numerics;

namespace Velkor.Physics.Bench;

/// <summary>
/// The benchmark arena, shared by both worlds: a floor of 200 static boxes, 100 hexagonal
/// tiles resting on it and 20 vehicles (a chassis box on four wheel spheres) driving forward.
/// </summary>
internal static class ArenaLayout
{
    public const float StepSeconds = 0.02f;
    public const int WarmUpSteps = 25;

    /// <summary>The tiles settle and sleep about this many steps into the measurement.</summary>
    public const int EarlySteps = 50;

    public const int MeasuredSteps = 150;
    public const float VehicleMass = 1000f;
    public const float DriveForce = 3000f;

    public static readonly Vector3 FloorSize = new(4, 1, 4);
    public static readonly Vector3 ChassisSize = new(1.8f, 0.6f, 4f);
    public const float WheelRadius = 0.4f;

    public static readonly Vector3[] WheelOffsets =
    [
        new(-0.9f, -0.4f, 1.4f), new(0.9f, -0.4f, 1.4f), new(-0.9f, -0.4f, -1.4f), new(0.9f, -0.4f, -1.4f),
    ];

    /// <summary>20 × 10 floor boxes covering x in [-40, 40] and z in [-20, 20], top at y = 0.</summary>
    public static IEnumerable<Vector3> FloorPositions()
    {
        for (var i = 0; i < 20; i++)
        for (var j = 0; j < 10; j++)
            yield return new Vector3(-38 + i * 4, -0.5f, -18 + j * 4);
    }

    /// <summary>A 10 × 10 patch of tiles on the floor's right half.</summary>
    public static IEnumerable<Vector3> TilePositions()
    {
        for (var i = 0; i < 10; i++)
        for (var j = 0; j < 10; j++)
            yield return new Vector3(5 + i * 1.7f, 0.16f, -8 + j * 1.5f);
    }

    /// <summary>Two rows of vehicles on the left half, facing +z.</summary>
    public static IEnumerable<Vector3> VehiclePositions()
    {
        for (var i = 0; i < 10; i++)
        for (var j = 0; j < 2; j++)
            yield return new Vector3(-35 + i * 3.5f, 0.85f, -15 + j * 8);
    }

    /// <summary>A hexagonal prism of radius 0.8 and height 0.3 around its own origin.</summary>
    public static Vector3[] HexagonVertices()
    {
        var vertices = new Vector3[12];
        for (var k = 0; k < 6; k++)
        {
            var angle = k * MathF.PI / 3;
            var x = 0.8f * MathF.Cos(angle);
            var z = 0.8f * MathF.Sin(angle);
            vertices[k] = new Vector3(x, 0.15f, z);
            vertices[k + 6] = new Vector3(x, -0.15f, z);
        }
        return vertices;
    }
}
