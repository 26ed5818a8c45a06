using Velkor.Engine.Logging;

namespace Velkor.Engine.Storage;

/// <summary>
/// The typed in-memory table shared by every store. Tracks whether anything changed since the
/// last save so that persistent stores write only when needed.
/// </summary>
public abstract class KeyValueStore : IKeyValueStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>True when a value changed since the last successful save.</summary>
    private bool _dirty;

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    /// <summary>A non-finite value would read back as absent from the file, so it reads as absent here too.</summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (float.IsFinite(value))
        {
            Set(key, value);
            return;
        }
        Log.Warning($"Key-value store: \"{key}\" was given {value}, which is not a finite float; it now reads as absent.");
        DeleteKey(key);
    }

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    public abstract void Save();

    /// <summary>Runs <paramref name="write"/> on a snapshot when something changed; a successful write clears the change mark.</summary>
    protected void SaveIfDirty(Func<KeyValueSnapshot, bool> write)
    {
        lock (_gate)
        {
            if (!_dirty) return;
            if (write(Snapshot())) _dirty = false;
        }
    }

    /// <summary>Replaces the contents with loaded values without marking them as changed.</summary>
    protected void Load(KeyValueSnapshot snapshot)
    {
        lock (_gate)
        {
            _values.Clear();
            foreach (var (key, value) in snapshot.Ints) _values[key] = value;
            foreach (var (key, value) in snapshot.Floats) _values[key] = value;
            foreach (var (key, value) in snapshot.Strings) _values[key] = value;
            _dirty = false;
        }
    }

    private KeyValueSnapshot Snapshot()
    {
        var snapshot = new KeyValueSnapshot();
        foreach (var (key, value) in _values)
        {
            switch (value)
            {
                case int i: snapshot.Ints[key] = i; break;
                case float f: snapshot.Floats[key] = f; break;
                case string s: snapshot.Strings[key] = s; break;
            }
        }
        return snapshot;
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var stored) && stored is T typed ? typed : defaultValue;
    }

    private void Set<T>(string key, T value) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var stored) && stored is T typed && EqualityComparer<T>.Default.Equals(typed, value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }
}
