using System.Numerics;

namespace Velkor.Engine.Randomness;

/// <summary>
/// The process-wide generator. It starts from an unpredictable seed; call <see cref="InitState"/>
/// to make what follows repeatable. The algorithm is that of <see cref="SeededGenerator"/>.
/// Calls are serialised, so any thread may draw.
/// </summary>
public static class SeededRandom
{
    private static readonly object Gate = new();

    private static readonly SeededGenerator Shared = new(System.Random.Shared.Next(int.MinValue, int.MaxValue));

    public static void InitState(int seed)
    {
        lock (Gate) Shared.InitState(seed);
    }

    /// <inheritdoc cref="SeededGenerator.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive)
    {
        lock (Gate) return Shared.Range(minInclusive, maxExclusive);
    }

    /// <inheritdoc cref="SeededGenerator.Range(float, float)"/>
    public static float Range(float minInclusive, float maxInclusive)
    {
        lock (Gate) return Shared.Range(minInclusive, maxInclusive);
    }

    /// <inheritdoc cref="SeededGenerator.Value"/>
    public static float Value
    {
        get { lock (Gate) return Shared.Value; }
    }

    /// <inheritdoc cref="SeededGenerator.InsideUnitSphere"/>
    public static Vector3 InsideUnitSphere
    {
        get { lock (Gate) return Shared.InsideUnitSphere; }
    }

    /// <inheritdoc cref="SeededGenerator.OnUnitSphere"/>
    public static Vector3 OnUnitSphere
    {
        get { lock (Gate) return Shared.OnUnitSphere; }
    }
}
