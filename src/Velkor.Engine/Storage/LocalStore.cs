namespace Velkor.Engine.Storage;

/// <summary>
/// The process's key-value store for code that has no world at hand (wallets, stored choices).
/// The host installs the profile's file store at start-up; until then an in-memory store serves.
/// </summary>
public static class LocalStore
{
    private static IKeyValueStore _current = new MemoryKeyValueStore();

    public static IKeyValueStore Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
