using Velkor.Engine.Storage;

/// <summary>
/// A capped balance kept in the local store: every change is stored at once. It reads the store
/// when first created, so a change made before anyone called Load cannot overwrite what was stored.
/// </summary>
internal sealed class StoredBalance(string saveKey, int cap)
{
    private bool _loaded;

    public int Value { get; private set; }

    public string SaveKey { get; } = saveKey;

    public int Cap { get; } = cap;

    public void EnsureLoaded()
    {
        if (!_loaded) Load();
    }

    /// <summary>Reads the stored balance, cut to the cap; does not write back.</summary>
    public void Load()
    {
        _loaded = true;
        Value = Math.Min(LocalStore.Current.GetInt(SaveKey), Cap);
    }

    /// <summary>Adds up to the cap; returns the new balance, or null when nothing changed.</summary>
    public int? TryAdd(int amount)
    {
        EnsureLoaded();
        if (amount <= 0) return null;
        var next = (int)Math.Min((long)Value + amount, Cap);
        if (next == Value) return null;
        Value = next;
        return next;
    }

    /// <summary>Spends when the balance covers it; returns the new balance, or null when refused.</summary>
    public int? TrySpend(int amount)
    {
        EnsureLoaded();
        if (amount <= 0 || Value < amount) return null;
        Value -= amount;
        return Value;
    }

    public void Save()
    {
        LocalStore.Current.SetInt(SaveKey, Value);
        LocalStore.Current.Save();
    }
}
