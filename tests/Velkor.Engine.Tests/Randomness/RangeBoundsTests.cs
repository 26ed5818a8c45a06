/*
 * Checks the limits that SeededGenerator keeps in its integer and float Range overloads and in
 * Value. Each test builds its generators from fixed seeds, so a run repeats exactly and the
 * statistical tests cannot pass once and fail the next time. Integer ranges leave out the maximum,
 * while float ranges and Value may return both ends, which is why the integer assertions use max -
 * 1 and the float ones do not.
 */
using Velkor.Engine.Randomness;

namespace Velkor.Engine.Tests.Randomness;

public sealed class RangeBoundsTests
{
    private const int Draws = 20_000;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(10, 17)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, 1)]
    public void IntegersStayInsideTheHalfOpenRangeAndReachBothEnds(int min, int max)
    {
        var generator = new SeededGenerator(min ^ max);
        var seenMin = false;
        var seenLast = false;

        for (var i = 0; i < Draws; i++)
        {
            var value = generator.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seenMin |= value == min;
            seenLast |= value == max - 1;
        }

        // Subtracting as int would wrap: int.MaxValue - int.MinValue gives -1, which would count
        // as a small span and demand both ends from 20,000 draws over some four billion values.
        if ((long)max - min <= 100)
        {
            Assert.True(seenMin, "the minimum never came up");
            Assert.True(seenLast, "the largest value never came up");
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void AnEmptyIntegerRangeGivesTheMinimumAndDrawsNothing(int min, int max)
    {
        var generator = new SeededGenerator(3);
        // This twin holds the state from before the call: had Range consumed a draw, the two next
        // raw outputs would differ.
        var untouched = new SeededGenerator(3);

        Assert.Equal(min, generator.Range(min, max));
        Assert.Equal(untouched.NextUInt32(), generator.NextUInt32());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(10)]
    public void SmallIntegerRangesAreEvenlySpread(int span)
    {
        var generator = new SeededGenerator(span);
        var counts = new int[span];

        // Scaling the number of draws by the span makes 20,000 the expected count of every slot,
        // so one band of 19,000 to 21,000 fits all rows.
        for (var i = 0; i < Draws * span; i++) counts[generator.Range(0, span)]++;

        Assert.All(counts, count => Assert.InRange(count, Draws * 0.95, Draws * 1.05));
    }

    [Fact]
    public void ALargeSpanThatNeedsRejectionIsEvenlySpreadAcrossItsHalves()
    {
        // Just over half of all 32-bit values: a biased method would favour the low half.
        var generator = new SeededGenerator(11);
        var low = 0;

        for (var i = 0; i < Draws; i++)
        {
            if (generator.Range(int.MinValue, 1) < int.MinValue / 2) low++;
        }

        Assert.InRange(low, Draws * 0.47, Draws * 0.53);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 10f)]
    [InlineData(7f, 7f)]
    [InlineData(-1e-30f, 1e-30f)]
    public void FloatsStayInsideTheClosedRange(float min, float max)
    {
        var generator = new SeededGenerator(8);

        for (var i = 0; i < Draws; i++) Assert.InRange(generator.Range(min, max), min, max);
    }

    [Fact]
    public void ReversedFloatBoundsStillGiveValuesBetweenThem()
    {
        var generator = new SeededGenerator(8);

        for (var i = 0; i < Draws; i++) Assert.InRange(generator.Range(10f, -2f), -2f, 10f);
    }

    [Fact]
    public void TheWidestFloatRangeDoesNotOverflow()
    {
        var generator = new SeededGenerator(8);

        // The width of this range, twice float.MaxValue, is infinite in float, so computing min +
        // (max - min) * t in single precision would fail here.
        for (var i = 0; i < Draws; i++) Assert.True(float.IsFinite(generator.Range(-float.MaxValue, float.MaxValue)));
    }

    [Fact]
    public void ValueStaysWithinZeroAndOne()
    {
        var generator = new SeededGenerator(9);

        for (var i = 0; i < Draws; i++) Assert.InRange(generator.Value, 0f, 1f);
    }
}
