/*
 * Turns the bytes of a store file into a snapshot in two stages. Read gives up with null and a
 * reason when the bytes do not parse or the root is not an object. Otherwise ReadSections walks
 * sections and entries in document order, passes each value to TryAdd for its type check, and logs
 * whatever it drops.
 */
using System.Text.Json;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Storage;

/// <summary>
/// Reads a store document value by value, so that one bad entry costs only itself: a value
/// that is not of its section's kind, a non-finite float, a second entry under a key already
/// read and an unknown section are each dropped with a warning naming them, and the rest is
/// kept. Only bytes that are not a JSON object at all make the whole document unreadable.
/// </summary>
internal static class KeyValueFileReader
{
    /// <summary>
    /// These must match the JSON property names on KeyValueSnapshot; otherwise a saved section
    /// would come back as unknown and be dropped.
    /// </summary>
    private const string Ints = "ints";
    private const string Floats = "floats";
    private const string Strings = "strings";

    /// <summary>The values of the document, or null with <paramref name="problem"/> when it is not a JSON object.</summary>
    public static KeyValueSnapshot? Read(byte[] bytes, string filePath, out string? problem)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }

        // Elements are readable only until the document is disposed, so the snapshot must be
        // filled with plain values inside this block.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the document is {Describe(document.RootElement.ValueKind)}, not an object";
                return null;
            }
            problem = null;
            return ReadSections(document.RootElement, filePath);
        }
    }

    private static KeyValueSnapshot ReadSections(JsonElement root, string filePath)
    {
        var snapshot = new KeyValueSnapshot();
        var seenSections = new HashSet<string>(StringComparer.Ordinal);
        // Maps each accepted key to its section and spans all sections, because the store holds
        // one value per key whatever its type. With "a" in "ints" and later in "strings", the int
        // stays and the warning can name "ints".
        var seenKeys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not (Ints or Floats or Strings))
            {
                Log.Warning($"Key-value store {filePath}: unknown section \"{section.Name}\"; dropped it.");
                continue;
            }
            if (!seenSections.Add(section.Name))
            {
                Log.Warning($"Key-value store {filePath}: section \"{section.Name}\" appears more than once; kept the first.");
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Key-value store {filePath}: section \"{section.Name}\" is {Describe(section.Value.ValueKind)}, not a table of values; dropped it.");
                continue;
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (seenKeys.TryGetValue(entry.Name, out var firstSection))
                {
                    Log.Warning($"Key-value store {filePath}: \"{entry.Name}\" in \"{section.Name}\" is already stored in \"{firstSection}\"; kept the first.");
                    continue;
                }
                if (!TryAdd(snapshot, section.Name, entry))
                {
                    Log.Warning($"Key-value store {filePath}: \"{entry.Name}\" in \"{section.Name}\" is {Describe(entry.Value)}, not {KindOf(section.Name)}; dropped it.");
                    continue;
                }
                // Recorded only after the value was accepted, so a bad entry does not block a good
                // one: "a" holding text in "ints" is dropped, and a later "a" in "strings" is
                // still kept.
                seenKeys.Add(entry.Name, section.Name);
            }
        }
        return snapshot;
    }

    /// <summary>
    /// Adds the value to its section's table, or returns false and leaves the snapshot untouched.
    /// The caller must have ruled out repeated keys, since Add throws on them.
    /// </summary>
    private static bool TryAdd(KeyValueSnapshot snapshot, string section, JsonProperty entry)
    {
        var value = entry.Value;
        switch (section)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5 and for 3000000000, which is beyond the int range.
            case Ints when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                snapshot.Ints.Add(entry.Name, i);
                return true;
            // Finiteness is checked after narrowing to float: 1e39 is a finite double but becomes
            // infinity as a float, so it is refused.
            case Floats when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && float.IsFinite((float)d):
                snapshot.Floats.Add(entry.Name, (float)d);
                return true;
            case Strings when value.ValueKind == JsonValueKind.String:
                snapshot.Strings.Add(entry.Name, value.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static string KindOf(string section) => section switch
    {
        Ints => "an int",
        Floats => "a finite float",
        _ => "a string",
    };

    /// <summary>
    /// Numbers are quoted as written, since their kind alone would not explain the refusal: 1.5 in
    /// "ints" is reported as "the number 1.5, not an int".
    /// </summary>
    private static string Describe(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number ? $"the number {value.GetRawText()}" : Describe(value.ValueKind);

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
