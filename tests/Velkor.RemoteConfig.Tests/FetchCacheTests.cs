/*
 * Checks when FetchAsync uses the cached copy on disk and when it goes to the source. Clients from
 * NewClient share one folder, one stepped clock and one list of warnings, so a second client plays
 * the part of a restarted host. A test changes the source's document after the first fetch, and
 * the value read later shows where the data came from: 4 is the first document, 9 the second. Time
 * moves only through the clock, so ages are exact.
 */
namespace Velkor.RemoteConfig.Tests;

public sealed class FetchCacheTests : IDisposable
{
    /// <summary>
    /// Three hours; the steps of the clock are measured against it.
    /// </summary>
    private static readonly TimeSpan Expiry = TimeSpan.FromSeconds(10800);

    private readonly TempFolder _folder = new();
    private readonly SteppedClock _clock = new();
    private readonly InMemoryConfigSource _source = new("""{"mm_max_rooms":4}""");
    private readonly List<string> _warnings = [];

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task ACopyYoungerThanTheExpiryIsUsedInsteadOfTheSource()
    {
        var client = NewClient(_source);
        await FetchAndActivate(client, Expiry);
        _source.Document = """{"mm_max_rooms":9}""";

        // The copy is now 10799 seconds old, one short of the expiry, so the old value 4 is still
        // expected.
        _clock.Step(Expiry - TimeSpan.FromSeconds(1));
        await FetchAndActivate(client, Expiry);
        Assert.Equal(4, client.GetLong("mm_max_rooms"));

        // The age now equals the expiry, which already counts as expired: a copy has to be
        // strictly younger to be used.
        _clock.Step(TimeSpan.FromSeconds(1));
        await FetchAndActivate(client, Expiry);
        Assert.Equal(9, client.GetLong("mm_max_rooms"));
    }

    [Fact]
    public async Task AZeroExpiryAlwaysReadsTheSource()
    {
        var client = NewClient(_source);
        await FetchAndActivate(client, Expiry);
        _source.Document = """{"mm_max_rooms":9}""";

        // The clock has not moved, so the copy's age is zero, yet even that is not younger than a
        // zero expiry.
        await FetchAndActivate(client, TimeSpan.Zero);

        Assert.Equal(9, client.GetLong("mm_max_rooms"));
    }

    [Fact]
    public async Task TheCacheOutlivesTheClientInTheHostsFolder()
    {
        await FetchAndActivate(NewClient(_source), TimeSpan.Zero);
        // This source throws when asked, so a successful fetch can only have come from the file.
        var offline = new InMemoryConfigSource { Failure = new IOException("offline") };
        var restarted = NewClient(offline);

        _clock.Step(TimeSpan.FromHours(1));
        await FetchAndActivate(restarted, Expiry);

        Assert.Equal(4, restarted.GetLong("mm_max_rooms"));
        // Saving must leave no temporary file behind in the host's folder.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
        Assert.Empty(_warnings);

        // The copy is now four hours old against an expiry of three, so the fetch has to ask the
        // offline source and fails. The value activated before stays readable.
        _clock.Step(Expiry);
        await Assert.ThrowsAsync<RemoteConfigException>(() => restarted.FetchAsync(Expiry));
        Assert.Equal(4, restarted.GetLong("mm_max_rooms"));
    }

    [Fact]
    public async Task AFreshFetchReplacesTheCachedCopy()
    {
        await FetchAndActivate(NewClient(_source), TimeSpan.Zero);
        _source.Document = """{"mm_max_rooms":9}""";
        await FetchAndActivate(NewClient(_source), TimeSpan.Zero);

        // The source has no document, so the 9 has to come from the cache file.
        var restarted = NewClient(new InMemoryConfigSource());
        await FetchAndActivate(restarted, Expiry);

        Assert.Equal(9, restarted.GetLong("mm_max_rooms"));
    }

    [Fact]
    public async Task ACopyDatedInTheFutureIsNotTrusted()
    {
        await FetchAndActivate(NewClient(_source), TimeSpan.Zero);
        _source.Document = """{"mm_max_rooms":9}""";
        // Set back a day, the clock makes the copy's age negative. A bare "age less than expiry"
        // test would accept it.
        _clock.Step(TimeSpan.FromDays(-1));

        var client = NewClient(_source);
        await FetchAndActivate(client, Expiry);

        Assert.Equal(9, client.GetLong("mm_max_rooms"));
    }

    /// <summary>
    /// In order: broken JSON, a root that is not an object, no timestamp, a timestamp that is text,
    /// a document with a list as value, and a timestamp too large for a date.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("""{"document":{"mm_max_rooms":1}}""")]
    [InlineData("""{"fetched_at_unix_ms":"soon","document":{"mm_max_rooms":1}}""")]
    [InlineData("""{"fetched_at_unix_ms":1,"document":{"mm_max_rooms":[1]}}""")]
    [InlineData("""{"fetched_at_unix_ms":99999999999999999,"document":{"mm_max_rooms":1}}""")]
    public async Task ADamagedCacheFileIsIgnoredWithAWarning(string content)
    {
        await File.WriteAllTextAsync(_folder.CacheFile, content);
        var client = NewClient(_source);

        await FetchAndActivate(client, Expiry);

        Assert.Equal(4, client.GetLong("mm_max_rooms"));
        var warning = Assert.Single(_warnings);
        Assert.Contains("damaged", warning);
        Assert.Contains(_folder.CacheFile, warning);
    }

    [Fact]
    public async Task AnOversizedCacheFileIsIgnoredWithAWarning()
    {
        await File.WriteAllTextAsync(_folder.CacheFile, new string(' ', 2 * RemoteConfigDocument.MaxDocumentBytes));
        var client = NewClient(_source);

        await FetchAndActivate(client, Expiry);

        Assert.Equal(4, client.GetLong("mm_max_rooms"));
        Assert.Contains("damaged", Assert.Single(_warnings));
    }

    [Fact]
    public async Task ADamagedCacheFileIsReplacedByTheNextFetch()
    {
        await File.WriteAllTextAsync(_folder.CacheFile, "garbage");
        await FetchAndActivate(NewClient(_source), Expiry);
        // The first fetch warned about the garbage; clearing leaves only what the restarted client
        // reports.
        _warnings.Clear();

        var restarted = NewClient(new InMemoryConfigSource());
        await FetchAndActivate(restarted, Expiry);

        Assert.Equal(4, restarted.GetLong("mm_max_rooms"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public async Task AnUnwritableCacheOnlyWarns()
    {
        var blocker = Path.Combine(_folder.Path, "not-a-folder");
        await File.WriteAllTextAsync(blocker, "");
        var client = new RemoteConfigClient(new RemoteConfigClientOptions
        {
            Source = _source,
            CacheFolder = Path.Combine(blocker, "cache"),
            TimeProvider = _clock,
            Warning = _warnings.Add,
        });

        // The document arrives but cannot be stored. The fetch still succeeds, and the failed
        // write shows only as a warning.
        await FetchAndActivate(client, TimeSpan.Zero);

        Assert.Equal(4, client.GetLong("mm_max_rooms"));
        Assert.Contains("could not be written", Assert.Single(_warnings));
    }

    private RemoteConfigClient NewClient(IConfigSource source) => new(new RemoteConfigClientOptions
    {
        Source = source,
        CacheFolder = _folder.Path,
        TimeProvider = _clock,
        Warning = message =>
        {
            // List is not thread-safe, so the add takes a lock whichever thread the client warns
            // on.
            lock (_warnings)
                _warnings.Add(message);
        },
    });

    /// <summary>
    /// Both steps are needed, because fetched values cannot be read until they are activated.
    /// </summary>
    private static async Task FetchAndActivate(RemoteConfigClient client, TimeSpan expiry)
    {
        await client.FetchAsync(expiry);
        await client.ActivateAsync();
    }
}
