/*
 * Fixes how a ConfigValue reads as bool, long, double and string, whether it was made from text
 * with Of or from a plain object with FromObject. A reading that does not fit the value gives
 * false or zero instead of throwing, while the string reading still gives the text.
 */
namespace Velkor.RemoteConfig.Tests;

public class ConfigValueConversionTests
{
    /// <summary>
    /// Only "1" and "true", whatever its case, read as true, so "20" is false. A long needs a whole
    /// number in range: "2.0" gives 2, "3.75" gives 0, and 9223372036854775808, one past
    /// long.MaxValue, gives 0 while the double keeps it.
    /// </summary>
    [Theory]
    [InlineData("true", true, 0L, 0.0)]
    [InlineData("TRUE", true, 0L, 0.0)]
    [InlineData("false", false, 0L, 0.0)]
    [InlineData("1", true, 1L, 1.0)]
    [InlineData("0", false, 0L, 0.0)]
    [InlineData("yes", false, 0L, 0.0)]
    [InlineData("20", false, 20L, 20.0)]
    [InlineData("-7", false, -7L, -7.0)]
    [InlineData("2.0", false, 2L, 2.0)]
    [InlineData("1e3", false, 1000L, 1000.0)]
    [InlineData("3.75", false, 0L, 3.75)]
    [InlineData("1,5", false, 0L, 0.0)]
    [InlineData("1e30", false, 0L, 1e30)]
    [InlineData("9223372036854775807", false, long.MaxValue, 9223372036854775807.0)]
    [InlineData("9223372036854775808", false, 0L, 9223372036854775808.0)]
    [InlineData("NaN", false, 0L, 0.0)]
    [InlineData("", false, 0L, 0.0)]
    public void StringValuesConvertLikeAConfigurationService(string text, bool asBool, long asLong, double asDouble)
    {
        var value = ConfigValue.Of(text);

        Assert.Equal(asBool, value.AsBool());
        Assert.Equal(asLong, value.AsLong());
        Assert.Equal(asDouble, value.AsDouble());
        Assert.Equal(text, value.AsString());
    }

    [Theory]
    [MemberData(nameof(PlainValues))]
    public void PlainValuesReadBackAsWhatTheyWere(object plain, bool asBool, long asLong, double asDouble, string asString)
    {
        var value = ConfigValue.FromObject(plain);

        Assert.Equal(asBool, value.AsBool());
        Assert.Equal(asLong, value.AsLong());
        Assert.Equal(asDouble, value.AsDouble());
        Assert.Equal(asString, value.AsString());
    }

    /// <summary>
    /// MemberData needs a public static member. The 0.1 and 2.5 rows expect a point as decimal
    /// separator.
    /// </summary>
    public static TheoryData<object, bool, long, double, string> PlainValues() => new()
    {
        { true, true, 0, 0, "true" },
        { false, false, 0, 0, "false" },
        { 10, false, 10, 10, "10" },
        { (byte)1, true, 1, 1, "1" },
        { -3L, false, -3, -3, "-3" },
        { 0.1, false, 0, 0.1, "0.1" },
        { 2.5f, false, 0, 2.5, "2.5" },
        { "https://example.org", false, 0, 0, "https://example.org" },
    };

    [Fact]
    public void AnUnsetValueReadsAsZeroAndEmpty()
    {
        // default runs no constructor, so every reader has to cope with zeroed fields.
        var unset = default(ConfigValue);

        Assert.Equal(ConfigValueSource.Static, unset.Source);
        Assert.False(unset.AsBool());
        Assert.Equal(0, unset.AsLong());
        Assert.Equal(0, unset.AsDouble());
        Assert.Equal("", unset.AsString());
    }
}
