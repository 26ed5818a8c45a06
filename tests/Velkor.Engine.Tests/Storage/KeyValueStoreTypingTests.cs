/*
 * Runs each test against both stores through their common interface, so the two cannot drift apart
 * in how they treat types, keys and defaults. A test receives the name of a store, has Create
 * build it, and works only through the interface from then on. The one exception is the check for
 * non-finite floats, which also reopens the file to see what was saved.
 */
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;

namespace Velkor.Engine.Tests.Storage;

/// <summary>The typed behaviour every store shares, checked on both the memory and the file store.</summary>
public sealed class KeyValueStoreTypingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void ReadingAnotherTypeGivesTheDefault(string kind)
    {
        var store = Create(kind);
        store.SetInt("x", 5);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "text");

        // No conversion takes place: the int 5 does not come back as "5" or 5f, and the caller's
        // default is returned instead.
        Assert.Equal("fallback", store.GetString("x", "fallback"));
        Assert.Equal(2.5f, store.GetFloat("x", 2.5f));
        Assert.Equal(7, store.GetInt("f", 7));
        Assert.Equal(0, store.GetInt("s"));
        Assert.Equal("", store.GetString("f"));
        // The failed reads above must not have changed or removed the value.
        Assert.Equal(5, store.GetInt("x"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void WritingAnotherTypeReplacesTheValue(string kind)
    {
        var store = Create(kind);
        store.SetInt("x", 5);
        store.SetString("x", "now a string");

        // A key holds one value of one type, so the string pushes out the int; it is not kept
        // beside it under the same name.
        Assert.Equal(-1, store.GetInt("x", -1));
        Assert.Equal("now a string", store.GetString("x"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void KeysAreCaseSensitive(string kind)
    {
        var store = Create(kind);
        store.SetInt("Coins", 10);

        Assert.False(store.HasKey("coins"));
        Assert.Equal(0, store.GetInt("COINS"));
        Assert.True(store.HasKey("Coins"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeletingRemovesKeys(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.Equal(9, store.GetInt("a", 9));
        Assert.True(store.HasKey("b"));

        // "a" is already gone, so this clears the two remaining keys, which have different types.
        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void MissingKeysGiveTheDefaults(string kind)
    {
        var store = Create(kind);

        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(0f, store.GetFloat("none"));
        Assert.Equal("", store.GetString("none"));
        Assert.Equal("d", store.GetString("none", "d"));
        Assert.False(store.HasKey("none"));
    }

    /// <summary>
    /// JSON has no number form for NaN or the infinities, so a file could not hold them as floats;
    /// the memory store follows the same rule.
    /// </summary>
    [Theory]
    [InlineData("memory", float.NaN)]
    [InlineData("memory", float.PositiveInfinity)]
    [InlineData("file", float.NaN)]
    [InlineData("file", float.NegativeInfinity)]
    public void ANonFiniteFloatReadsAsAbsentAndTakesTheOldValueWithIt(string kind, float value)
    {
        var store = Create(kind);
        store.SetFloat("volume", 0.5f);

        using var cap = LogCapture.Start();
        store.SetFloat("volume", value);

        // The earlier 0.5 must go as well: keeping it would make the rejected write look as if it
        // had never happened.
        Assert.False(store.HasKey("volume"));
        Assert.Equal(-1f, store.GetFloat("volume", -1f));
        Assert.Equal([$"Key-value store: \"volume\" was given {value}, which is not a finite float; it now reads as absent."], cap.Warnings);
        store.Save();
        // Opening a second store shows that the key is absent on disk too; the memory store has
        // nothing to reopen.
        if (kind == "file") Assert.False(new JsonFileKeyValueStore(_folder.File("prefs.json")).HasKey("volume"));
    }

    /// <summary>
    /// Any name other than "memory" gives a file store. Its path is the same within a test, which
    /// lets the test reopen the file by name.
    /// </summary>
    private IKeyValueStore Create(string kind) => kind == "memory"
        ? new MemoryKeyValueStore()
        : new JsonFileKeyValueStore(_folder.File("prefs.json"));
}
