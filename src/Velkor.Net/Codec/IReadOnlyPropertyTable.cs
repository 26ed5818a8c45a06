namespace Velkor.Net;

/// <summary>A property table seen from outside its owner: the local copies only change when the server's echo arrives.</summary>
public interface IReadOnlyPropertyTable : IEnumerable<KeyValuePair<string, object?>>
{
    int Count { get; }
    IEnumerable<string> Keys { get; }
    object? this[string key] { get; }
    bool ContainsKey(string key);
    bool TryGetValue(string key, out object? value);
    PropertyTable Clone();
}
