/*
 * Exercises the file-backed store through full cycles of set, save and reopen, then through
 * failures around the file. Each check of saved data opens a second store on the same path, so it
 * sees what reached the disk and not what the first store holds in memory. Saving goes through a
 * temporary file next to the target, which then replaces it; the interruption and crash tests stop
 * at either side of that step. Files that are not JSON objects are moved away, and the store
 * carries on empty.
 */
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;

namespace Velkor.Engine.Tests.Storage;

public sealed class JsonFileKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _path;

    /// <summary>
    /// Only the path is set here; the file does not exist until a test writes it or a store saves.
    /// </summary>
    public JsonFileKeyValueStoreTests() => _path = _folder.File("prefs.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AllThreeTypesSurviveSavingAndReopening()
    {
        var store = new JsonFileKeyValueStore(_path);
        // The limits of each type, and 0.1f with no exact binary form, would show any rounding or
        // narrowing on the way through the JSON text.
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("big", float.MaxValue);
        store.SetString("empty", "");
        store.SetString("tricky", "quote \" back\\slash\nnew line, ünïcødé, 🚗");
        store.SetString("key with spaces/and.dots", "ok");
        store.Save();

        var reopened = new JsonFileKeyValueStore(_path);

        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.1f, reopened.GetFloat("tenth"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("big"));
        // The default differs from the stored value, so an empty string that was lost in saving
        // cannot pass as one that was read.
        Assert.Equal("", reopened.GetString("empty", "not empty"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("quote \" back\\slash\nnew line, ünïcødé, 🚗", reopened.GetString("tricky"));
        Assert.Equal("ok", reopened.GetString("key with spaces/and.dots"));
        // The key exists but holds a float, so the int getter gives its default of 0 and does not
        // round 0.1.
        Assert.Equal(0, reopened.GetInt("tenth"));
    }

    [Fact]
    public void TypesAreKeptOnDiskSoAnIntDoesNotComeBackAsAFloat()
    {
        // Both entries have the value 3, so only the type stored with them can tell the two apart
        // after reopening.
        var store = new JsonFileKeyValueStore(_path);
        store.SetInt("whole", 3);
        store.SetFloat("real", 3f);
        store.Save();

        var reopened = new JsonFileKeyValueStore(_path);

        Assert.Equal(3, reopened.GetInt("whole"));
        Assert.Equal(-1f, reopened.GetFloat("whole", -1f));
        Assert.Equal(3f, reopened.GetFloat("real"));
        Assert.Equal(-1, reopened.GetInt("real", -1));
    }

    [Fact]
    public void DisposeSavesPendingChanges()
    {
        // There is no call to Save, so leaving the using block is the only thing that can write
        // the name.
        using (var store = new JsonFileKeyValueStore(_path))
        {
            store.SetString("name", "Rex");
        }

        Assert.Equal("Rex", new JsonFileKeyValueStore(_path).GetString("name"));
    }

    [Fact]
    public void SavesCreateTheProfileFolder()
    {
        // None of the folders below the temporary one exist yet, so the save has to create the
        // whole chain.
        var nested = Path.Combine(_folder.Path, "velkor", "profiles", "p", "prefs.json");
        var store = new JsonFileKeyValueStore(nested);
        store.SetInt("a", 1);
        store.Save();

        Assert.Equal(1, new JsonFileKeyValueStore(nested).GetInt("a"));
    }

    [Fact]
    public void WritesOnlyWhenSomethingChanged()
    {
        var store = new JsonFileKeyValueStore(_path);
        // An untouched store has nothing to write, so no empty file appears.
        store.Save();
        Assert.False(File.Exists(_path));

        store.SetInt("a", 1);
        store.Save();
        Assert.True(File.Exists(_path));

        // With the file gone, a save that writes would bring it back.
        File.Delete(_path);
        store.Save();
        // Neither setting "a" to the 1 it already holds nor deleting a key that is not there
        // counts as a change, so the file must stay gone.
        store.SetInt("a", 1);
        store.DeleteKey("missing");
        store.Save();
        Assert.False(File.Exists(_path));

        // A different value does count, and the save writes the file again even though it was
        // deleted.
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new JsonFileKeyValueStore(_path).GetInt("a"));
    }

    [Fact]
    public void ASaveInterruptedBeforeTheRenameLeavesThePreviousFileIntact()
    {
        var store = new JsonFileKeyValueStore(_path);
        store.SetInt("coins", 100);
        store.Save();
        var before = File.ReadAllText(_path);

        store.SetInt("coins", 999);
        // The hook runs just before the new file takes the old one's place, so throwing here
        // imitates a disk failure at the last moment.
        store.BeforeReplace = () => throw new IOException("disk unplugged");
        using (var cap = LogCapture.ExpectErrors())
        {
            // Save does not throw on an IOException: it logs one error, leaves the old file alone
            // and removes its temporary file.
            store.Save();
            Assert.Equal([$"Could not save key-value store {_path}: disk unplugged"], cap.Errors);
        }

        Assert.Equal(before, File.ReadAllText(_path));
        Assert.Equal(100, new JsonFileKeyValueStore(_path).GetInt("coins"));
        Assert.False(File.Exists(_path + ".tmp"));

        // The change is still pending, so the next save writes it.
        store.BeforeReplace = null;
        store.Save();
        Assert.Equal(999, new JsonFileKeyValueStore(_path).GetInt("coins"));
    }

    [Fact]
    public void AHalfWrittenTemporaryFileFromACrashIsIgnoredAndRemoved()
    {
        var store = new JsonFileKeyValueStore(_path);
        store.SetString("car", "Bolt");
        store.Save();
        // Cut off in the middle of a string, as after a crash during writing. The store must read
        // the complete main file, delete this one and log no warning.
        File.WriteAllText(_path + ".tmp", "{\"strings\":{\"car\":\"Hal");

        using var cap = LogCapture.Start();
        var reopened = new JsonFileKeyValueStore(_path);

        Assert.Equal("Bolt", reopened.GetString("car"));
        Assert.False(File.Exists(_path + ".tmp"));
        Assert.Empty(cap.Warnings);
    }

    /// <summary>
    /// The first four are not well-formed JSON: plain text, nothing at all, a missing closing brace
    /// and a trailing comma. The other four are valid JSON whose root is not an object. Both groups
    /// are treated the same way.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("{\"ints\":{\"a\":1},}")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("\"a\"")]
    [InlineData("42")]
    public void AFileThatIsNotAJsonObjectIsSetAsideWithAWarningAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(_path, content);

        using var cap = LogCapture.Start();
        var store = new JsonFileKeyValueStore(_path);

        // The end of the new name is chosen by the store, so the test finds it by pattern and uses
        // the match in the expected warning.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(_path));
        var warning = Assert.Single(cap.Warnings);
        // The text in the brackets gives the reason and differs between cases, so only the parts
        // around it are compared.
        Assert.StartsWith($"Key-value store {_path} is damaged (", warning);
        Assert.EndsWith($"); moved it to {aside} and starting empty.", warning);
        // Two of the cases contain an "a" with value 1 inside broken JSON; nothing is rescued from
        // such a file.
        Assert.False(store.HasKey("a"));

        store.SetInt("a", 4);
        store.Save();
        // Moving the damaged file left the path free, so a normal save works there straight away.
        Assert.Equal(4, new JsonFileKeyValueStore(_path).GetInt("a"));
    }

    [Fact]
    public void AFileAnotherProgramWroteInTheSameShapeIsRead()
    {
        // There is no "ints" section, so sections may be left out of a file.
        File.WriteAllText(_path, "{\"floats\":{\"volume\":0.75},\"strings\":{\"region\":\"eu\"}}");

        var store = new JsonFileKeyValueStore(_path);

        Assert.Equal(0.75f, store.GetFloat("volume"));
        Assert.Equal("eu", store.GetString("region"));
        Assert.False(store.HasKey("missing"));
    }
}
