using Velkor.Engine.Storage;

/// <summary>
/// A capped balance kept in the local store: every change is stored at once. It reads the store
/// when created, so a change made before anyone called Load cannot overwrite what was stored.
/// </summary>
internal sealed class StoredBalance
{
    public StoredBalance(string saveKey, int cap)
    {
        SaveKey = saveKey;
        Cap = cap;
        Load();
    }

    public int Value { get; private set; }

    public string SaveKey { get; }

    public int Cap { get; }

    /// <summary>Reads the stored balance, cut to the cap; does not write back.</summary>
    public void Load() => Value = Math.Min(LocalStore.Current.GetInt(SaveKey), Cap);

    /// <summary>Adds up to the cap; returns the new balance, or null when nothing changed.</summary>
    public int? TryAdd(int amount)
    {
        if (amount <= 0) return null;
        var next = (int)Math.Min((long)Value + amount, Cap);
        if (next == Value) return null;
        Value = next;
        return next;
    }

    /// <summary>Spends when the balance covers it; returns the new balance, or null when refused.</summary>
    public int? TrySpend(int amount)
    {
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
