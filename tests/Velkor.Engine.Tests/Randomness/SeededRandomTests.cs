/*
 * Checks that the static SeededRandom, once seeded, gives the same results as a SeededGenerator of
 * its own with the same seed.
 */
using Velkor.Engine.Randomness;

namespace Velkor.Engine.Tests.Randomness;

/// <summary>The shared generator is process-wide, so these tests run alone.</summary>
[CollectionDefinition(nameof(SharedGeneratorCollection), DisableParallelization = true)]
public sealed class SharedGeneratorCollection;

[Collection(nameof(SharedGeneratorCollection))]
public sealed class SeededRandomTests
{
    [Fact]
    public void TheSharedGeneratorFollowsTheSameAlgorithmOnceSeeded()
    {
        SeededRandom.InitState(42);
        var own = new SeededGenerator(42);

        // The calls build on one another: if one side used a different number of draws, the
        // comparisons after it would fail too.
        Assert.Equal(own.Range(-50, 50), SeededRandom.Range(-50, 50));
        Assert.Equal(own.Range(-2.5f, 10f), SeededRandom.Range(-2.5f, 10f));
        Assert.Equal(own.Value, SeededRandom.Value);
        Assert.Equal(own.InsideUnitSphere, SeededRandom.InsideUnitSphere);
        Assert.Equal(own.OnUnitSphere, SeededRandom.OnUnitSphere);
    }
}
