/*
 * Follows values through RemoteConfigClient: defaults are set, a document is fetched, and
 * ActivateAsync makes it readable. A key reads from the activated document first, then from the
 * defaults, then as an empty static value, and GetValue's Source tells which. Failures have to
 * come through the returned task and leave the readable values alone. xunit creates the class anew
 * for each test, so the client and its source start fresh each time.
 */
namespace Velkor.RemoteConfig.Tests;

public class RemoteConfigClientTests
{
    private static readonly Dictionary<string, object> MatchmakingDefaults = new()
    {
        ["mm_min_players_to_start"] = 10,
        ["mm_max_players_in_room"] = 20,
        ["mm_max_rooms"] = 10,
    };

    private static readonly Dictionary<string, object> GateDefaults = new()
    {
        ["force_update_required"] = false,
        ["update_url"] = "",
        ["min_supported_version"] = "",
        ["under_maintenance"] = false,
    };

    /// <summary>
    /// The document leaves out mm_max_players_in_room, to show the fall back to defaults, and pads
    /// the address with spaces, to show that text is not trimmed.
    /// </summary>
    private readonly InMemoryConfigSource _source = new("""{"mm_min_players_to_start":2,"under_maintenance":true,"update_url":" https://example.org/get "}""");
    private readonly RemoteConfigClient _client;

    public RemoteConfigClientTests()
    {
        _client = new RemoteConfigClient(new RemoteConfigClientOptions { Source = _source });
    }

    [Fact]
    public async Task DefaultsFromSeveralComponentsAreAllRead()
    {
        await _client.SetDefaultsAsync(MatchmakingDefaults);
        // The second call adds to the first set and does not replace it; mm_max_rooms below comes
        // from the first.
        await _client.SetDefaultsAsync(GateDefaults);

        Assert.Equal(10, _client.GetLong("mm_min_players_to_start"));
        Assert.False(_client.GetBool("under_maintenance"));
        Assert.Equal(ConfigValueSource.Default, _client.GetValue("mm_max_rooms").Source);
        Assert.Equal(ConfigValueSource.Default, _client.GetValue("update_url").Source);
    }

    [Fact]
    public async Task AKeyNobodySetReadsAsZeroOrEmpty()
    {
        await _client.SetDefaultsAsync(MatchmakingDefaults);

        Assert.Equal(ConfigValueSource.Static, _client.GetValue("unknown").Source);
        Assert.False(_client.GetBool("unknown"));
        Assert.Equal(0, _client.GetLong("unknown"));
        Assert.Equal(0, _client.GetDouble("unknown"));
        Assert.Equal("", _client.GetString("unknown"));
    }

    [Fact]
    public async Task FetchedValuesTakeEffectOnlyWhenActivated()
    {
        await _client.SetDefaultsAsync(MatchmakingDefaults);
        await _client.SetDefaultsAsync(GateDefaults);

        await _client.FetchAsync(TimeSpan.Zero);

        // The fetched 2 is held back, so the default 10 still reads until activation.
        Assert.Equal(10, _client.GetLong("mm_min_players_to_start"));
        Assert.False(_client.GetBool("under_maintenance"));

        Assert.True(await _client.ActivateAsync());

        Assert.Equal(2, _client.GetLong("mm_min_players_to_start"));
        Assert.True(_client.GetBool("under_maintenance"));
        Assert.Equal(" https://example.org/get ", _client.GetString("update_url"));
        Assert.Equal(ConfigValueSource.Remote, _client.GetValue("mm_min_players_to_start").Source);
        // Keys the document leaves out still read as their defaults.
        Assert.Equal(20, _client.GetLong("mm_max_players_in_room"));
        Assert.Equal(ConfigValueSource.Default, _client.GetValue("mm_max_players_in_room").Source);
    }

    [Fact]
    public async Task ActivationReportsWhetherAnyValueChanged()
    {
        // Nothing has been fetched yet, so there is nothing to change.
        Assert.False(await _client.ActivateAsync());

        await _client.FetchAsync(TimeSpan.Zero);
        Assert.True(await _client.ActivateAsync());
        // The fetched document is already active, so activating again reports no change.
        Assert.False(await _client.ActivateAsync());

        // A new fetch with equal values also counts as no change: the result compares values, not
        // fetches.
        await _client.FetchAsync(TimeSpan.Zero);
        Assert.False(await _client.ActivateAsync());

        _source.Document = """{"mm_min_players_to_start":3}""";
        await _client.FetchAsync(TimeSpan.Zero);
        Assert.True(await _client.ActivateAsync());
        Assert.Equal(3, _client.GetLong("mm_min_players_to_start"));
        // The new document lacks this key. Activation replaces the whole earlier set, so the old
        // true is gone, and with no default set it reads false.
        Assert.False(_client.GetBool("under_maintenance"));
    }

    [Fact]
    public async Task DefaultsOfUnsupportedTypesFailTheTask()
    {
        var defaults = new Dictionary<string, object> { ["when"] = DateTime.UnixEpoch };

        // Called outside the assertion on purpose: an exception thrown by the call itself, and not
        // through the task, would fail the test here.
        var task = _client.SetDefaultsAsync(defaults);

        await Assert.ThrowsAsync<ArgumentException>(() => task);
        Assert.Equal(ConfigValueSource.Static, _client.GetValue("when").Source);
    }

    /// <summary>
    /// In order: a value that is a list, text that is not JSON, a source without a document, and a
    /// source that throws.
    /// </summary>
    [Theory]
    [InlineData("""{"mm_min_players_to_start":[5]}""", null)]
    [InlineData("not json", null)]
    [InlineData(null, null)]
    [InlineData(null, "connection refused")]
    public async Task AFailedFetchFaultsTheTaskAndKeepsEveryValue(string? document, string? failure)
    {
        // Activates a good document first, so there are values that the failed fetch could spoil.
        await _client.FetchAsync(TimeSpan.Zero);
        await _client.ActivateAsync();
        _source.Document = document;
        _source.Failure = failure is null ? null : new IOException(failure);

        // ThrowsAny also accepts types derived from RemoteConfigException, which ThrowsAsync would
        // refuse.
        await Assert.ThrowsAnyAsync<RemoteConfigException>(() => _client.FetchAsync(TimeSpan.Zero));

        Assert.Equal(FetchStatus.Failed, _client.LastFetchStatus);
        // A failed fetch leaves nothing waiting to be activated, so the 2 from before stays.
        Assert.False(await _client.ActivateAsync());
        Assert.Equal(2, _client.GetLong("mm_min_players_to_start"));
    }

    [Fact]
    public async Task ASourceFailureIsReportedWithItsCause()
    {
        _source.Failure = new IOException("connection refused");

        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => _client.FetchAsync(TimeSpan.Zero));

        Assert.Contains("connection refused", error.Message);
        // The source's exception is kept as the inner one, and its text is also part of the outer
        // message.
        Assert.IsType<IOException>(error.InnerException);
    }

    [Fact]
    public async Task FetchingWithoutASourceFails()
    {
        // A client can be built without a source; only the fetch fails, and it also sets the
        // status.
        var client = new RemoteConfigClient(new RemoteConfigClientOptions());

        await Assert.ThrowsAsync<RemoteConfigException>(() => client.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchStatus.Failed, client.LastFetchStatus);
    }

    [Fact]
    public async Task ACancelledFetchEndsCancelled()
    {
        using var cancel = new CancellationTokenSource();
        // The token is cancelled before the call, so the outcome does not depend on timing.
        await cancel.CancelAsync();

        // Cancellation must not be wrapped in RemoteConfigException as source failures are.
        // ThrowsAny lets TaskCanceledException pass, as it derives from the named type.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _client.FetchAsync(TimeSpan.Zero, cancel.Token));
    }

    [Fact]
    public async Task ANegativeCacheExpiryFailsTheTask()
    {
        // Zero is the smallest expiry allowed; anything below it is an argument error, not a fetch
        // failure.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => _client.FetchAsync(TimeSpan.FromSeconds(-1)));
    }
}
