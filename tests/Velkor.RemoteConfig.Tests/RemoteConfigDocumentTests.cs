/*
 * Pins what RemoteConfigDocument accepts, refuses and writes back. JSON text enters through Parse
 * and values built in code through FromObjects or Create; Serialize gives text that Parse must
 * read back to an equal document. Refusals must surface as RemoteConfigFormatException, whichever
 * way the input came in. The tests share only a constant sample document, so they can run in any
 * order.
 */
namespace Velkor.RemoteConfig.Tests;

public class RemoteConfigDocumentTests
{
    private const string ServerDocument =
        """{"mm_min_players_to_start":2,"mm_max_players_in_room":20,"mm_max_rooms":10,"force_update_required":false,"update_url":"","min_supported_version":"","under_maintenance":false}""";

    [Fact]
    public void ServerDocumentParsesIntoTypedValues()
    {
        var document = RemoteConfigDocument.Parse(ServerDocument);

        Assert.True(document.TryGetValue("mm_max_players_in_room", out var capacity));
        Assert.Equal(ConfigValueKind.Number, capacity.Kind);
        Assert.Equal(20, capacity.AsLong());
        Assert.True(document.TryGetValue("under_maintenance", out var maintenance));
        Assert.Equal(ConfigValueKind.Bool, maintenance.Kind);
        Assert.False(maintenance.AsBool());
        Assert.True(document.TryGetValue("update_url", out var url));
        // Compares the whole value, so kind, text and source must all match. An empty string
        // counts as a present value: the lookup above succeeds instead of treating it as missing.
        Assert.Equal(new ConfigValue(ConfigValueKind.String, "", ConfigValueSource.Remote), url);
    }

    /// <summary>
    /// The literals are raw, so the escapes reach the parser undecoded, among them a surrogate pair
    /// that forms one character. The empty object covers a document without entries.
    /// </summary>
    [Theory]
    [InlineData("""{"mm_max_rooms":10,"under_maintenance":true,"update_url":"https://example.org/a?b=\"c\"","ratio":0.25,"big":1E+20}""")]
    [InlineData("""{"name":"V\u00e9lkor \ud83d\ude97","neg":-3}""")]
    [InlineData("{}")]
    public void SerializedDocumentParsesBackToTheSameValues(string json)
    {
        var document = RemoteConfigDocument.Parse(json);

        var again = RemoteConfigDocument.Parse(document.Serialize());

        Assert.Equal(document, again);
        // Keys are sorted first, so a lost or added key shows without relying on storage order.
        Assert.Equal(document.Values.Keys.Order(), again.Values.Keys.Order());
    }

    [Fact]
    public void NumbersKeepTheTextTheyWereWrittenWith()
    {
        var document = RemoteConfigDocument.Parse("""{"whole":2.0,"exp":1e3}""");

        // The number text survives as written: 2.0 does not become 2, nor 1e3 become 1000.
        // Conversion happens only on reading, as AsLong does below.
        Assert.Equal("""{"whole":2.0,"exp":1e3}""", document.Serialize());
        Assert.True(document.TryGetValue("exp", out var exp));
        Assert.Equal(1000, exp.AsLong());
    }

    /// <summary>
    /// Covers broken syntax, a root that is not an object, unsupported value types and bad keys.
    /// 1e400 is valid JSON but beyond a double's range of about 1.8e308, and the last case has a
    /// second object after a complete one.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"a\":", "not valid JSON")]
    [InlineData("{'a':1}", "not valid JSON")]
    [InlineData("[1,2]", "must be a JSON object")]
    [InlineData("\"text\"", "must be a JSON object")]
    [InlineData("null", "must be a JSON object")]
    [InlineData("""{"a":null}""", "\"a\" must be a bool, a number or a string")]
    [InlineData("""{"a":[1]}""", "\"a\" must be a bool, a number or a string")]
    [InlineData("""{"a":{"b":1}}""", "\"a\" must be a bool, a number or a string")]
    [InlineData("""{"a":1e400}""", "\"a\" is out of range")]
    [InlineData("""{"":1}""", "key cannot be empty")]
    [InlineData("""{"a":1,"a":2}""", "\"a\" appears more than once")]
    [InlineData("""{"a":1} {"b":2}""", "not valid JSON")]
    public void MalformedDocumentsAreRefusedWithAClearError(string json, string reason)
    {
        // Assert.Throws wants this exact type, so a JSON library exception that escapes Parse
        // fails the test.
        var error = Assert.Throws<RemoteConfigFormatException>(() => RemoteConfigDocument.Parse(json));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void DeeplyNestedDocumentIsRefused()
    {
        // The brackets balance, so the text is well formed and a syntax error cannot be the reason
        // for refusal.
        var json = "{\"a\":" + new string('[', 10_000) + new string(']', 10_000) + "}";

        Assert.Throws<RemoteConfigFormatException>(() => RemoteConfigDocument.Parse(json));
    }

    [Fact]
    public void DocumentsBeyondTheBoundsAreRefused()
    {
        // The string alone fills the byte limit, and the 8 characters around it take the document
        // over.
        var tooLarge = $"{{\"a\":\"{new string('x', RemoteConfigDocument.MaxDocumentBytes)}\"}}";
        // The keys k0, k1 and so on are distinct, so the count, one over the limit, is the cause
        // and not a duplicate.
        var tooManyEntries = "{" + string.Join(",", Enumerable.Range(0, RemoteConfigDocument.MaxEntries + 1).Select(i => $"\"k{i}\":1")) + "}";
        var longKey = $"{{\"{new string('k', RemoteConfigDocument.MaxKeyLength + 1)}\":1}}";

        Assert.Contains("bytes", Assert.Throws<RemoteConfigFormatException>(() => RemoteConfigDocument.Parse(tooLarge)).Message);
        Assert.Contains("entries", Assert.Throws<RemoteConfigFormatException>(() => RemoteConfigDocument.Parse(tooManyEntries)).Message);
        Assert.Contains("key", Assert.Throws<RemoteConfigFormatException>(() => RemoteConfigDocument.Parse(longKey)).Message);
    }

    [Fact]
    public void DocumentBuiltInCodeIsHeldToTheSameBounds()
    {
        var huge = new Dictionary<string, object> { ["a"] = new string('x', RemoteConfigDocument.MaxDocumentBytes) };

        Assert.Throws<RemoteConfigFormatException>(() => RemoteConfigDocument.FromObjects(huge));
        // Create takes a finished ConfigValue, whose text no JSON parser has seen, so it has to
        // check number text itself.
        Assert.Throws<RemoteConfigFormatException>(() => RemoteConfigDocument.Create(
            [KeyValuePair.Create("n", new ConfigValue(ConfigValueKind.Number, "12abc", ConfigValueSource.Remote))]));
    }

    [Theory]
    [MemberData(nameof(UnsupportedValues))]
    public void OnlyBoolNumberAndStringValuesAreAccepted(object value)
    {
        var values = new Dictionary<string, object> { ["key"] = value };

        var error = Assert.Throws<RemoteConfigFormatException>(() => RemoteConfigDocument.FromObjects(values));

        Assert.Contains("\"key\"", error.Message);
    }

    /// <summary>
    /// NaN and infinity have no JSON number form, and ulong.MaxValue is above long.MaxValue. The
    /// others are neither bool, number nor string.
    /// </summary>
    public static TheoryData<object> UnsupportedValues() =>
        [new DateTime(2030, 1, 1), new[] { 1, 2 }, double.NaN, double.PositiveInfinity, ulong.MaxValue, new object()];
}
