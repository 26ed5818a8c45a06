/*
 * Pins the number sequence of SubtractiveRandom, both to recorded draws and to the runtime's
 * seeded Random, and checks how a start time becomes a seed. Draws depend on the calls before
 * them, so the comparisons make the same calls in the same order on both generators.
 */
namespace Velkor.Game.Tests.Rounds;

public sealed class SubtractiveRandomTests
{
    /// <summary>First raw-scaled draws of fixed seeds; these must never change.</summary>
    [Theory]
    [InlineData(0, new[] { 1559595546, 1755192844, 1649316166, 1198642031, 442452829 })]
    [InlineData(42, new[] { 1434747710, 302596119, 269548474, 1122627734, 361709742 })]
    [InlineData(1234567, new[] { 1673116976, 1631631590, 589404003, 336393162, 1291320927 })]
    public void Fixed_seeds_draw_fixed_numbers(int seed, int[] expected)
    {
        var random = new SubtractiveRandom(seed);

        // Multiplying by int.MaxValue and rounding turns each double back into the whole number it
        // was scaled from.
        var drawn = expected.Select(_ => (int)Math.Round(random.NextDouble() * int.MaxValue)).ToArray();

        Assert.Equal(expected, drawn);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65_123_456)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-77)]
    public void It_draws_what_the_runtimes_seeded_generator_draws(int seed)
    {
        var ours = new SubtractiveRandom(seed);
        var theirs = new Random(seed);

        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(theirs.NextDouble(), ours.NextDouble());
            // The upper bound grows from 5 to 204, and mixing both calls on one generator also
            // shows a call that uses up a different number of draws.
            Assert.Equal(theirs.Next(0, 5 + i), ours.Next(0, 5 + i));
        }
    }

    [Theory]
    [InlineData(12345, -12345)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void A_seed_and_its_negation_draw_alike(int a, int b)
    {
        var first = new SubtractiveRandom(a);
        var second = new SubtractiveRandom(b);

        for (var i = 0; i < 50; i++) Assert.Equal(first.Next(0, 1000), second.Next(0, 1000));
    }

    /// <summary>
    /// 65.4321 s is 65432.1 ms and loses its fraction; 3,000,000 s is 3,000,000,000 ms, beyond
    /// int.MaxValue, and stops there.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(65.4321, 65432)]
    [InlineData(3_000_000.0, int.MaxValue)]
    [InlineData(double.NaN, 0)]
    public void The_seed_is_the_start_time_in_whole_milliseconds_saturated(double seconds, int seed) =>
        Assert.Equal(seed, SubtractiveRandom.SeedFromStartTime(seconds));
}
