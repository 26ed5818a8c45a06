/*
 * Passes reads, writes and deletions through to an in-memory store and only counts the saves, so a
 * test can tell whether and how often code asked for one.
 */
using Velkor.Engine.Storage;

namespace Velkor.Game.Tests.Core;

/// <summary>A store in memory that remembers how often it was saved.</summary>
internal sealed class CountingStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore _inner = new();

    public int Saves { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _inner.SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => _inner.SetString(key, value);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    /// <summary>
    /// Nothing is forwarded: values are readable from the moment they are set, and a save with no
    /// change before it counts too.
    /// </summary>
    public void Save() => Saves++;
}
