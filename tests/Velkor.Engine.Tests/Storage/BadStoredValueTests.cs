/*
 * Feeds hand-written JSON to the file store and checks what it keeps, what it drops and what it
 * logs. Each case in the table pairs file content with the entries that must survive, the keys
 * that must be absent and the exact warnings. Loading happens in the store's constructor, so a log
 * capture has to start before the store is created for its warnings to be seen. Two further tests
 * use the same sample preferences to cover a fully valid file and a save that follows a partly bad
 * load.
 */
using System.Globalization;
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;

namespace Velkor.Engine.Tests.Storage;

/// <summary>A store file with some bad entries keeps every good one and names each one it drops.</summary>
public sealed class BadStoredValueTests : IDisposable
{
    /// <summary>
    /// Exactly one entry is bad: SFX_Slider holds text among the floats. The valid-file test
    /// depends on the word "loud" appearing here with its quotes.
    /// </summary>
    private const string Prefs = "{\"ints\":{\"Credits\":1200,\"Trophies\":35},\"floats\":{\"Music_Slider\":0.5,\"SFX_Slider\":\"loud\"},\"strings\":{\"Region\":\"us\",\"Vehicle\":\"Bolt\"}}";

    private readonly TempFolder _folder = new();
    private readonly string _path;

    public BadStoredValueTests() => _path = _folder.File("prefs.json");

    /// <summary>
    /// File content; what must still read back, as "kind key=value"; the keys that must read
    /// as absent; the warnings, exactly, after "Key-value store {path}: ".
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Files => new()
    {
        {
            Prefs,
            ["int Credits=1200", "int Trophies=35", "float Music_Slider=0.5", "string Region=us", "string Vehicle=Bolt"],
            ["SFX_Slider"],
            ["\"SFX_Slider\" in \"floats\" is a string, not a finite float; dropped it."]
        },
        {
            "{\"ints\":{\"a\":\"one\",\"b\":1.5,\"c\":3000000000,\"d\":true,\"e\":7}}",
            ["int e=7"],
            ["a", "b", "c", "d"],
            [
                "\"a\" in \"ints\" is a string, not an int; dropped it.",
                "\"b\" in \"ints\" is the number 1.5, not an int; dropped it.",
                "\"c\" in \"ints\" is the number 3000000000, not an int; dropped it.",
                "\"d\" in \"ints\" is a boolean, not an int; dropped it.",
            ]
        },
        {
            "{\"floats\":{\"nan\":\"NaN\",\"inf\":\"-Infinity\",\"huge\":1e39,\"tiny\":-1e39,\"none\":null,\"ok\":0.25,\"whole\":3}}",
            ["float ok=0.25", "float whole=3"],
            ["nan", "inf", "huge", "tiny", "none"],
            [
                "\"nan\" in \"floats\" is a string, not a finite float; dropped it.",
                "\"inf\" in \"floats\" is a string, not a finite float; dropped it.",
                "\"huge\" in \"floats\" is the number 1e39, not a finite float; dropped it.",
                "\"tiny\" in \"floats\" is the number -1e39, not a finite float; dropped it.",
                "\"none\" in \"floats\" is null, not a finite float; dropped it.",
            ]
        },
        {
            "{\"strings\":{\"a\":5,\"b\":\"ok\",\"c\":null}}",
            ["string b=ok"],
            ["a", "c"],
            [
                "\"a\" in \"strings\" is the number 5, not a string; dropped it.",
                "\"c\" in \"strings\" is null, not a string; dropped it.",
            ]
        },
        {
            "{\"settings\":{\"x\":1},\"ints\":{\"a\":{\"deep\":1},\"b\":[1],\"c\":2},\"floats\":[1.5],\"strings\":\"junk\"}",
            ["int c=2"],
            ["x", "a", "b"],
            [
                "unknown section \"settings\"; dropped it.",
                "\"a\" in \"ints\" is an object, not an int; dropped it.",
                "\"b\" in \"ints\" is an array, not an int; dropped it.",
                "section \"floats\" is an array, not a table of values; dropped it.",
                "section \"strings\" is a string, not a table of values; dropped it.",
            ]
        },
        {
            "{\"ints\":{\"a\":1,\"a\":2},\"strings\":{\"a\":\"b\",\"s\":\"t\"},\"floats\":{\"f\":1},\"floats\":{\"f\":2,\"g\":3}}",
            ["int a=1", "string s=t", "float f=1"],
            ["g"],
            [
                "\"a\" in \"ints\" is already stored in \"ints\"; kept the first.",
                "\"a\" in \"strings\" is already stored in \"ints\"; kept the first.",
                "section \"floats\" appears more than once; kept the first.",
            ]
        },
        {
            "{}",
            [],
            ["a"],
            []
        },
    };

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Some cases turn on limits: 3000000000 is above int.MaxValue (2147483647) and 1e39 is beyond
    /// the float range, while the whole number 3 is a good float. For duplicates the first in file
    /// order wins, even across sections, so "a" stays the int 1 when "strings" also has an "a". A
    /// repeated section is dropped whole, which is why "g" is absent although no other entry uses
    /// that key.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void EachBadValueIsDroppedWithAWarningNamingItAndTheRestIsKept(string content, string[] kept, string[] absent, string[] warnings)
    {
        File.WriteAllText(_path, content);

        using var cap = LogCapture.Start();
        var store = new JsonFileKeyValueStore(_path);

        // Compares the whole list, so a missing, extra or reordered warning fails the test.
        Assert.Equal(warnings.Select(w => $"Key-value store {_path}: {w}"), cap.Warnings);
        AssertHolds(store, kept);
        Assert.All(absent, key => Assert.False(store.HasKey(key), key));
        // Loading alone must not rewrite the file: the bad entries stay on disk until a later
        // save.
        Assert.Equal(content, File.ReadAllText(_path));
        // Setting the file aside is for content that is not a JSON object at all; a bad entry
        // inside a good object must not trigger it.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
    }

    [Fact]
    public void AValidFileIsReadWhole()
    {
        // The quotes are replaced along with the word, so the entry becomes the number 0.8 and not
        // the string "0.8".
        var valid = Prefs.Replace("\"loud\"", "0.8", StringComparison.Ordinal);
        File.WriteAllText(_path, valid);

        using var cap = LogCapture.Start();
        var store = new JsonFileKeyValueStore(_path);

        Assert.Empty(cap.Entries);
        AssertHolds(store, ["int Credits=1200", "int Trophies=35", "float Music_Slider=0.5", "float SFX_Slider=0.8", "string Region=us", "string Vehicle=Bolt"]);
        // Nothing was changed, so this save must leave the text exactly as it was.
        store.Save();
        Assert.Equal(valid, File.ReadAllText(_path));
    }

    [Fact]
    public void TheNextSaveKeepsEveryGoodValueAndLeavesTheBadOneOut()
    {
        File.WriteAllText(_path, Prefs);
        var store = new JsonFileKeyValueStore(_path);

        // Changing a value gives Save something to write; the file is then rebuilt from the
        // entries the store kept, without SFX_Slider.
        store.SetInt("Credits", 1300);
        store.Save();

        // Started only after the first load, whose warning about SFX_Slider is expected. An empty
        // list here shows that the rewritten file holds no bad entry.
        using var cap = LogCapture.Start();
        var reopened = new JsonFileKeyValueStore(_path);
        Assert.Empty(cap.Warnings);
        AssertHolds(reopened, ["int Credits=1300", "int Trophies=35", "float Music_Slider=0.5", "string Region=us", "string Vehicle=Bolt"]);
        Assert.False(reopened.HasKey("SFX_Slider"));
    }

    /// <summary>
    /// Reads each entry with the getter for its kind. Because a getter returns its default when the
    /// key is missing or holds another type, this checks the stored type as well as the value.
    /// </summary>
    private static void AssertHolds(IKeyValueStore store, string[] entries)
    {
        foreach (var entry in entries)
        {
            // "int Credits=1200" splits into "int" and "Credits=1200", then into the key and
            // "1200". The limit of 2 keeps later spaces or equals signs inside the value, but a
            // key can contain neither.
            var kind = entry.Split(' ', 2);
            var (key, value) = (kind[1].Split('=', 2)[0], kind[1].Split('=', 2)[1]);
            switch (kind[0])
            {
                // The defaults -1, -1f and "(absent)" stand for a failed read, so no expected
                // entry may use them as its value or a missing key would pass.
                case "int": Assert.Equal(int.Parse(value, CultureInfo.InvariantCulture), store.GetInt(key, -1)); break;
                case "float": Assert.Equal(float.Parse(value, CultureInfo.InvariantCulture), store.GetFloat(key, -1f)); break;
                // Any kind other than "int" or "float" lands here and is read as a string.
                default: Assert.Equal(value, store.GetString(key, "(absent)")); break;
            }
        }
    }
}
