using System.Text.Json.Serialization;

namespace Velkor.Engine.Storage;

/// <summary>
/// The stored form of a key-value store: one section per type, so every value keeps its type
/// on disk. Keys are sorted so the file is stable from one save to the next.
/// </summary>
public sealed class KeyValueSnapshot
{
    [JsonPropertyName("ints")]
    public SortedDictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    [JsonPropertyName("floats")]
    public SortedDictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    [JsonPropertyName("strings")]
    public SortedDictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);
}
