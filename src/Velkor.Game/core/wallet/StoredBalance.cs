using Velkor.Engine.Storage;

/// <summary>
/// A capped balance kept in the local store, behind both wallet services. Every change is stored
/// before anyone hears of it, so a listener that throws cannot cost the player the change; the
/// listeners are then told one by one. It reads the store when created, so a change made before
/// anyone called Load cannot overwrite what was stored.
/// </summary>
internal sealed class StoredBalance
{
    private readonly string _eventName;
    private Action<int>? _changed;

    public StoredBalance(string saveKey, int cap, string eventName)
    {
        SaveKey = saveKey;
        Cap = cap;
        _eventName = eventName;
        Read();
    }

    public event Action<int> Changed
    {
        add => _changed += value;
        remove => _changed -= value;
    }

    public int Value { get; private set; }

    public string SaveKey { get; }

    public int Cap { get; }

    /// <summary>Reads the stored balance, cut to the cap, and announces it; does not write back.</summary>
    public void Load()
    {
        Read();
        Notify();
    }

    /// <summary>Adds up to the cap; nothing happens when the balance would not change.</summary>
    public void Add(int amount)
    {
        if (amount <= 0) return;
        var next = (int)Math.Min((long)Value + amount, Cap);
        if (next == Value) return;
        Change(next);
    }

    /// <summary>Spends when the balance covers it; false, with nothing changed, otherwise.</summary>
    public bool TrySpend(int amount)
    {
        if (amount <= 0 || Value < amount) return false;
        Change(Value - amount);
        return true;
    }

    public void Save()
    {
        LocalStore.Current.SetInt(SaveKey, Value);
        LocalStore.Current.Save();
    }

    private void Read() => Value = Math.Min(LocalStore.Current.GetInt(SaveKey), Cap);

    private void Change(int next)
    {
        Value = next;
        Save();
        Notify();
    }

    private void Notify()
    {
        var value = Value;
        Velkor.HandlerInvoker.Invoke(_changed, $"[Wallet] {_eventName}", h => ((Action<int>)h)(value));
    }
}
