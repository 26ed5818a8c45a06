using System.Collections;
using System.Globalization;
using System.Text;

namespace Velkor.Net;

/// <summary>
/// A string-keyed table of wire values that keeps the order its keys were written in.
/// Reading a missing key gives null; a null value in a write means "delete this key".
/// </summary>
public sealed class PropertyTable : IReadOnlyPropertyTable
{
    private readonly OrderedDictionary<string, object?> _items = new(StringComparer.Ordinal);

    public PropertyTable() { }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> items)
    {
        foreach (var (key, value) in items) _items[key] = value;
    }

    public int Count => _items.Count;

    public IEnumerable<string> Keys => _items.Keys;

    public object? this[string key]
    {
        get => _items.TryGetValue(key, out var value) ? value : null;
        set => _items[key] = value;
    }

    public void Add(string key, object? value) => _items.Add(key, value);

    public bool ContainsKey(string key) => _items.ContainsKey(key);

    public bool TryGetValue(string key, out object? value) => _items.TryGetValue(key, out value);

    public bool Remove(string key) => _items.Remove(key);

    public void Clear() => _items.Clear();

    public PropertyTable Clone() => new(_items);

    /// <summary>Applies a write to this table: each key set to its value, or removed where the value is null.</summary>
    internal void ApplyWrite(PropertyTable write)
    {
        foreach (var (key, value) in write)
        {
            if (value is null) _items.Remove(key);
            else _items[key] = value;
        }
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Text form for logs: each entry as (type)key=value.</summary>
    public override string ToString()
    {
        var text = new StringBuilder("{");
        var first = true;
        foreach (var (key, value) in _items)
        {
            if (!first) text.Append(", ");
            first = false;
            text.Append("(System.String)").Append(key).Append('=').Append(FormatValue(value));
        }
        return text.Append('}').ToString();
    }

    internal static string FormatValue(object? value) => value switch
    {
        null => "null",
        string s => "(System.String)" + s,
        IFormattable f => "(" + value.GetType().FullName + ")" + f.ToString(null, CultureInfo.InvariantCulture),
        Array a => "(" + value.GetType().FullName + ")[" + a.Length + "]",
        _ => "(" + value.GetType().FullName + ")" + value,
    };
}
