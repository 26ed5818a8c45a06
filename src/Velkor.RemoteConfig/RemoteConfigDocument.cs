/*
 * Turns JSON text or in-code values into an immutable set of configuration entries and writes them
 * back as JSON. Parse reads each property into a ConfigValue and FromObjects converts plain .NET
 * values; both end in Create, which applies the entry rules and measures the serialized result.
 * The client swaps whole instances between pending and active, using Equals to tell whether
 * activation changed anything. The cache file embeds WriteTo's output in its wrapper object and
 * reads it back through Parse.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velkor.RemoteConfig;

/// <summary>
/// The configuration document shared by the server and the client: one JSON object mapping
/// keys to bool, number or string values, e.g. {"mm_max_rooms":10,"update_url":""}.
/// Documents arrive from the network, so parsing is bounded and strict.
/// </summary>
public sealed class RemoteConfigDocument : IEquatable<RemoteConfigDocument>
{
    /// <summary>
    /// Counted in UTF-8 bytes, both on the text given to Parse and on the serialized form in
    /// Create. FetchCacheFile derives its own file limit from it.
    /// </summary>
    public const int MaxDocumentBytes = 64 * 1024;
    public const int MaxEntries = 1024;
    public const int MaxKeyLength = 256;

    // Only flat objects are valid; a small depth limit stops deep nesting before it costs anything.
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 4 };

    public static RemoteConfigDocument Empty { get; } = new(new Dictionary<string, ConfigValue>());

    /// <summary>
    /// Not changed after construction, and Values is a view over this same dictionary, so the
    /// constructor's caller must give the map up.
    /// </summary>
    private readonly Dictionary<string, ConfigValue> _values;

    private RemoteConfigDocument(Dictionary<string, ConfigValue> values)
    {
        _values = values;
        Values = new ReadOnlyDictionary<string, ConfigValue>(values);
    }

    public IReadOnlyDictionary<string, ConfigValue> Values { get; }

    /// <summary>Builds a document from values made in code; the same bounds as for parsing apply.</summary>
    public static RemoteConfigDocument Create(IEnumerable<KeyValuePair<string, ConfigValue>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var map = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
        {
            CheckKey(key);
            // WriteTo emits number text raw, so text that is not a JSON number would break the
            // output. ConfigValue's constructor lets Kind and Text disagree, for example Number
            // with "abc".
            if (value.Kind == ConfigValueKind.Number && !IsJsonNumber(value.Text))
                throw new RemoteConfigFormatException($"The value of \"{key}\" is marked as a number but is \"{value.Text}\".");
            // Equality includes Source, so one common source keeps it from making equal entries
            // differ. A JSON object may repeat a name, so {"a":1,"a":2} is refused here, not
            // resolved to one of the two.
            if (!map.TryAdd(key, value.WithSource(ConfigValueSource.Remote)))
                throw new RemoteConfigFormatException($"The key \"{key}\" appears more than once.");
            if (map.Count > MaxEntries)
                throw new RemoteConfigFormatException($"A configuration document holds at most {MaxEntries} entries.");
        }

        var document = new RemoteConfigDocument(map);
        var size = Encoding.UTF8.GetByteCount(document.Serialize());
        if (size > MaxDocumentBytes)
            throw new RemoteConfigFormatException($"The configuration document is {size} bytes; at most {MaxDocumentBytes} are allowed.");
        return document;
    }

    /// <summary>Builds a document from plain .NET values (bool, integers, floating-point, string).</summary>
    public static RemoteConfigDocument FromObjects(IEnumerable<KeyValuePair<string, object>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return Create(values.Select(pair => KeyValuePair.Create(pair.Key, ConvertObject(pair.Key, pair.Value))));
    }

    /// <summary>Parses a document; anything other than a bounded flat object of bool, number and string values is refused.</summary>
    /// <exception cref="RemoteConfigFormatException">The text is not a valid document.</exception>
    public static RemoteConfigDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var size = Encoding.UTF8.GetByteCount(json);
        if (size > MaxDocumentBytes)
            throw new RemoteConfigFormatException($"The configuration document is {size} bytes; at most {MaxDocumentBytes} are allowed.");

        JsonDocument parsed;
        try
        {
            // A shallow nested value such as {"a":{"b":1}} still parses here and is refused by
            // ReadValue; nesting beyond the depth limit fails as a JsonException.
            parsed = JsonDocument.Parse(json, ParseOptions);
        }
        catch (JsonException e)
        {
            throw new RemoteConfigFormatException($"The configuration document is not valid JSON: {e.Message}", e);
        }

        using (parsed)
        {
            if (parsed.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigFormatException(
                    $"The configuration document must be a JSON object, not {parsed.RootElement.ValueKind}.");
            // The Select is lazy and reads from the parsed document, so Create must enumerate it
            // before the using block ends.
            return Create(parsed.RootElement.EnumerateObject().Select(p => KeyValuePair.Create(p.Name, ReadValue(p))));
        }
    }

    /// <summary>Writes the document as compact JSON; numbers keep the text they were given.</summary>
    public string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteTo(writer);
        }
        // Disposing the writer has flushed it; reading the buffer inside the inner block could
        // miss its last bytes.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void WriteTo(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        foreach (var (key, value) in _values)
        {
            writer.WritePropertyName(key);
            switch (value.Kind)
            {
                case ConfigValueKind.Bool:
                    writer.WriteBooleanValue(value.AsBool());
                    break;
                case ConfigValueKind.Number:
                    writer.WriteRawValue(value.Text);
                    break;
                default:
                    writer.WriteStringValue(value.Text);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Keys are case-sensitive. On a miss the value is the default one, which equals
    /// ConfigValue.Static.
    /// </summary>
    public bool TryGetValue(string key, out ConfigValue value) => _values.TryGetValue(key, out value);

    /// <summary>
    /// With equal counts and unique keys, finding each pair in the other document is enough,
    /// whatever the order. Numbers compare as text, so 1 and 1.0 count as different.
    /// </summary>
    public bool Equals(RemoteConfigDocument? other) =>
        other is not null
        && other._values.Count == _values.Count
        && _values.All(pair => other._values.TryGetValue(pair.Key, out var value) && value == pair.Value);

    public override bool Equals(object? obj) => Equals(obj as RemoteConfigDocument);

    /// <summary>
    /// XOR makes the hash independent of entry order, as Equals is.
    /// </summary>
    public override int GetHashCode() =>
        _values.Aggregate(0, (hash, pair) => hash ^ HashCode.Combine(pair.Key, pair.Value));

    /// <summary>
    /// Numbers keep their raw text, so 2.50 is not rewritten as 2.5. Null, arrays and objects reach
    /// the last arm and are refused.
    /// </summary>
    private static ConfigValue ReadValue(JsonProperty property) => property.Value.ValueKind switch
    {
        JsonValueKind.True => ConfigValue.Of(true),
        JsonValueKind.False => ConfigValue.Of(false),
        JsonValueKind.String => ConfigValue.Of(property.Value.GetString()!),
        JsonValueKind.Number when IsFiniteNumber(property.Value.GetRawText()) =>
            new ConfigValue(ConfigValueKind.Number, property.Value.GetRawText(), ConfigValueSource.Remote),
        JsonValueKind.Number => throw new RemoteConfigFormatException(
            $"The number of \"{property.Name}\" is out of range."),
        var kind => throw new RemoteConfigFormatException(
            $"The value of \"{property.Name}\" must be a bool, a number or a string, not {kind}."),
    };

    /// <summary>
    /// Rewraps the argument errors for null, NaN or unsupported types, so callers get one exception
    /// type that names the key.
    /// </summary>
    private static ConfigValue ConvertObject(string key, object value)
    {
        try
        {
            return ConfigValue.FromObject(value);
        }
        catch (ArgumentException e)
        {
            throw new RemoteConfigFormatException($"The value of \"{key}\" is not allowed: {e.Message}", e);
        }
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key))
            throw new RemoteConfigFormatException("A configuration key cannot be empty.");
        if (key.Length > MaxKeyLength)
            throw new RemoteConfigFormatException($"A configuration key has at most {MaxKeyLength} characters.");
    }

    private static bool IsJsonNumber(string text)
    {
        // The JSON parser accepts surrounding whitespace, so " 5" would otherwise pass and be
        // stored with its space.
        if (text.Length == 0 || char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1]))
            return false;
        try
        {
            using var parsed = JsonDocument.Parse(text);
            return parsed.RootElement.ValueKind == JsonValueKind.Number && IsFiniteNumber(text);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Parsing an overflowing number such as 1e999 succeeds with infinity, so the finiteness test
    /// is what rejects it.
    /// </summary>
    private static bool IsFiniteNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number);
}
