namespace Velkor.Engine.Storage;

/// <summary>A key-value store that lives only in memory. Used by tests.</summary>
public sealed class MemoryKeyValueStore : KeyValueStore
{
    /// <summary>There is nothing to persist.</summary>
    public override void Save()
    {
    }
}
