/*
 * Compares SeededGenerator with constants stored here, with the ReferenceXoshiro model and with
 * outputs for a state set by hand. The raw 32-bit stream is the base, and the integer and float
 * vectors follow from it, so when several tests fail together the raw-stream ones are the place to
 * start. Each call advances the generator, so the tests depend on the order and number of draws as
 * well as on the values.
 */
using Velkor.Engine.Randomness;

namespace Velkor.Engine.Tests.Randomness;

/// <summary>
/// Fixed vectors pin the generator forever: a seed must give these numbers on every version and
/// machine. If one of these fails, saved seeds and shared matches no longer reproduce.
/// </summary>
public sealed class SeededGeneratorTests
{
    [Theory]
    [InlineData(0, new uint[] { 0xE308DC58u, 0x4392D0E4u, 0x03318F97u, 0xAC593A63u, 0x08535F0Au, 0x83532D1Fu })]
    [InlineData(1, new uint[] { 0x9190299Eu, 0xC1017B27u, 0xE3AF522Fu, 0x7D71FB05u, 0x787816C2u, 0xFBBE0C00u })]
    [InlineData(42, new uint[] { 0xA91E1CACu, 0x207B36E9u, 0x1C987FFAu, 0xD09FDE9Eu, 0x14404494u, 0x06BEE32Au })]
    [InlineData(-7, new uint[] { 0xF4B79F86u, 0x5C54427Du, 0x57323A9Du, 0x5911887Du, 0xF600F3ADu, 0x808D1242u })]
    [InlineData(int.MaxValue, new uint[] { 0xFEB71BA0u, 0x1E8ACA6Eu, 0xA26CBC56u, 0xC61A0FD6u, 0xF11AD6EAu, 0x4A846B7Eu })]
    public void TheRawStreamMatchesItsFixedVectors(int seed, uint[] expected)
    {
        var generator = new SeededGenerator(seed);

        // The expected array only sets how many draws are made; ToArray runs the lazy Select once,
        // in order, so the outputs line up with their positions.
        Assert.Equal(expected, expected.Select(_ => generator.NextUInt32()).ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void TheRawStreamAgreesWithAnIndependentModel(int seed)
    {
        var generator = new SeededGenerator(seed);
        var model = new ReferenceXoshiro(seed);

        // Both sides step in lockstep, so the first mismatch shows at which draw they part. A
        // wrong state update can leave the first output right and show only later, hence the long
        // run.
        for (var i = 0; i < 1000; i++) Assert.Equal(model.Next(), generator.NextUInt32());
    }

    [Fact]
    public void TheCoreMatchesPublishedOutputsOfTheReferenceImplementation()
    {
        // State and outputs produced by the authors' C code (xoshiro128** 1.1), as published
        // with the xoshiro-6502 port's verification data.
        var generator = new SeededGenerator(0);
        // Replacing all four state words takes seeding out of the test, so the seed 0 above has no
        // effect. The first output comes from the second word: 0xD40AB895 times 5 is 0x24359AE9 in
        // 32 bits, rotated left by 7 it is 0x1ACD7492, and times 9 it is 0xF1391922.
        generator.SetState(0x964D4A0Cu, 0xD40AB895u, 0xAD7FDECBu, 0x3006F0F0u);

        uint[] expected = [0xF1391922u, 0x6FE53806u, 0xA5BE2840u, 0xF510EE70u];
        Assert.Equal(expected, expected.Select(_ => generator.NextUInt32()).ToArray());
    }

    [Fact]
    public void InitStateRestartsTheSequence()
    {
        var generator = new SeededGenerator(5);
        var first = Enumerable.Range(0, 8).Select(_ => generator.NextUInt32()).ToArray();

        generator.InitState(5);

        Assert.Equal(first, first.Select(_ => generator.NextUInt32()).ToArray());
    }

    [Theory]
    [InlineData(0, new[] { 38, -24, -49, 17, -47, 1 })]
    [InlineData(1, new[] { 6, 25, 38, -1, -3, 48 })]
    [InlineData(42, new[] { 16, -38, -39, 31, -43, -48 })]
    [InlineData(-7, new[] { 45, -14, -16, -16, 46, 0 })]
    [InlineData(int.MaxValue, new[] { 49, -39, 13, 27, 44, -21 })]
    public void IntegerRangeMatchesItsFixedVectors(int seed, int[] expected)
    {
        var generator = new SeededGenerator(seed);

        // The vectors agree with scaling the raw output by the span: for seed 0, 0xE308DC58 * 100
        // / 2^32 is 88 after truncation, and 88 - 50 = 38.
        Assert.Equal(expected, expected.Select(_ => generator.Range(-50, 50)).ToArray());
    }

    [Theory]
    [InlineData(0, new[] { 0.886854f, 0.26395896f, 0.012474955f, 0.67323655f })]
    [InlineData(1, new[] { 0.568606f, 0.7539289f, 0.889394f, 0.49002048f })]
    [InlineData(42, new[] { 0.66061574f, 0.12688006f, 0.11170191f, 0.81493944f })]
    [InlineData(-7, new[] { 0.9559269f, 0.3606607f, 0.34061018f, 0.3479238f })]
    [InlineData(int.MaxValue, new[] { 0.9949815f, 0.11930526f, 0.6344717f, 0.7738352f })]
    public void ValueMatchesItsFixedVectors(int seed, float[] expected)
    {
        var generator = new SeededGenerator(seed);

        Assert.Equal(expected, expected.Select(_ => generator.Value).ToArray());
    }

    [Theory]
    [InlineData(0, new[] { 8.585675f, 0.7994869f, -2.344063f, 5.915457f })]
    [InlineData(1, new[] { 4.607575f, 6.9241114f, 8.617425f, 3.625256f })]
    [InlineData(42, new[] { 5.7576966f, -0.9139992f, -1.1037261f, 7.686743f })]
    [InlineData(-7, new[] { 9.449086f, 2.0082586f, 1.757627f, 1.8490472f })]
    [InlineData(int.MaxValue, new[] { 9.937269f, -1.0086843f, 5.4308963f, 7.17294f })]
    public void FloatRangeMatchesItsFixedVectors(int seed, float[] expected)
    {
        var generator = new SeededGenerator(seed);

        // The same fraction as Value stretched over the range: for seed 0, -2.5 + 12.5 * 0.886854
        // = 8.585675.
        Assert.Equal(expected, expected.Select(_ => generator.Range(-2.5f, 10f)).ToArray());
    }

    [Fact]
    public void ValueIsTheTopTwentyFourBitsOfTheRawOutputOverTwoToTheTwentyFourMinusOne()
    {
        var raw = new SeededGenerator(42);
        var floats = new SeededGenerator(42);

        // Dividing in double and rounding once to float gives the correctly rounded quotient.
        for (var i = 0; i < 1000; i++)
        {
            // Dropping the low 8 bits leaves 0 to 16777215, so the quotient can reach exactly 1.
            // For the first draw, 0xA91E1CAC becomes 11083292 and gives about 0.660616. Value must
            // use one raw output per read, or the two generators would drift apart.
            var top = raw.NextUInt32() >> 8;
            Assert.Equal((float)(top / 16777215.0), floats.Value);
        }
    }
}
