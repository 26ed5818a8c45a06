namespace Velkor.RemoteConfig;

/// <summary>
/// Remote configuration for the game: in-app defaults, fetch with a cache expiry, activation
/// and typed reads. Fetched values stay inactive until <see cref="ActivateAsync"/>, so the game
/// decides when they take effect.
/// </summary>
/// <remarks>
/// The work of every asynchronous operation runs off the calling thread; its returned task
/// completes on the caller's <see cref="SynchronizationContext"/> (the engine's main thread),
/// so awaits and context-bound continuations of the game resume there. Reads may come from
/// any thread.
/// </remarks>
public sealed class RemoteConfigClient
{
    private readonly Lock _gate = new();
    private readonly IConfigSource? _source;
    private readonly FetchCacheFile? _cacheFile;
    private readonly TimeProvider _time;
    private readonly Action<string> _warning;

    private readonly Dictionary<string, ConfigValue> _defaults = new(StringComparer.Ordinal);
    private RemoteConfigDocument _active = RemoteConfigDocument.Empty;
    private RemoteConfigDocument? _pending;
    private CachedDocument? _cached;
    private FetchStatus _lastFetchStatus = FetchStatus.NotFetched;

    public RemoteConfigClient(RemoteConfigClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(options.TimeProvider);
        _source = options.Source;
        _time = options.TimeProvider;
        _warning = options.Warning ?? (_ => { });
        if (options.CacheFolder is not null)
            _cacheFile = new FetchCacheFile(options.CacheFolder, _warning);
    }

    public FetchStatus LastFetchStatus
    {
        get { lock (_gate) return _lastFetchStatus; }
    }

    /// <summary>Reports whether fetching can work, creating the cache folder if it is missing.</summary>
    public async Task<DependencyStatus> CheckDependenciesAsync() =>
        await Task.Run(CheckDependencies);

    /// <summary>
    /// Registers in-app defaults (bool, integer, floating-point or string values). Calls add to
    /// the defaults already registered, so several components can each register their own keys.
    /// </summary>
    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        try
        {
            SetDefaults(defaults);
            return Task.CompletedTask;
        }
        catch (ArgumentException e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>
    /// Fetches the document: from the cache when a copy younger than <paramref name="cacheExpiration"/>
    /// exists (zero always reads the source), else from the source. The result waits for
    /// <see cref="ActivateAsync"/>. A failure faults the task with a <see cref="RemoteConfigException"/>
    /// and leaves every held value as it was.
    /// </summary>
    public async Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cacheExpiration, TimeSpan.Zero);
        await Task.Run(() => FetchCoreAsync(cacheExpiration, cancellationToken), CancellationToken.None);
    }

    /// <summary>Makes the last fetched document the active one; true when that changed any value.</summary>
    public Task<bool> ActivateAsync()
    {
        bool changed;
        lock (_gate)
        {
            changed = _pending is not null && !_pending.Equals(_active);
            _active = _pending ?? _active;
            _pending = null;
        }
        return Task.FromResult(changed);
    }

    /// <summary>The activated fetched value, else the in-app default, else an empty static value.</summary>
    public ConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote))
                return remote;
            return _defaults.TryGetValue(key, out var fallback) ? fallback : ConfigValue.Static;
        }
    }

    public bool GetBool(string key) => GetValue(key).AsBool();

    public long GetLong(string key) => GetValue(key).AsLong();

    public double GetDouble(string key) => GetValue(key).AsDouble();

    public string GetString(string key) => GetValue(key).AsString();

    private void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var converted = new List<KeyValuePair<string, ConfigValue>>();
        foreach (var (key, value) in defaults)
        {
            if (string.IsNullOrEmpty(key))
                throw new ArgumentException("A configuration key cannot be empty.", nameof(defaults));
            converted.Add(KeyValuePair.Create(key, ConfigValue.FromObject(value).WithSource(ConfigValueSource.Default)));
        }

        lock (_gate)
        {
            foreach (var (key, value) in converted)
                _defaults[key] = value;
        }
    }

    private DependencyStatus CheckDependencies()
    {
        if (_source is null)
            return DependencyStatus.SourceMissing;
        if (_cacheFile is null)
            return DependencyStatus.Available;
        try
        {
            Directory.CreateDirectory(_cacheFile.Folder);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _warning($"Remote configuration cache folder \"{_cacheFile.Folder}\" cannot be created: {e.Message}");
            return DependencyStatus.CacheUnavailable;
        }
    }

    private async Task FetchCoreAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken)
    {
        try
        {
            var fresh = FreshCachedCopy(cacheExpiration)
                ?? await FetchFromSourceAsync(cancellationToken).ConfigureAwait(false);
            lock (_gate)
            {
                _pending = fresh.Document;
                _lastFetchStatus = FetchStatus.Succeeded;
            }
        }
        catch
        {
            lock (_gate)
                _lastFetchStatus = FetchStatus.Failed;
            throw;
        }
    }

    private CachedDocument? FreshCachedCopy(TimeSpan cacheExpiration)
    {
        if (cacheExpiration == TimeSpan.Zero)
            return null;

        CachedDocument? cached;
        lock (_gate)
            cached = _cached;
        if (cached is null && _cacheFile?.Load() is { } loaded)
        {
            cached = loaded;
            lock (_gate)
                _cached ??= loaded;
        }

        if (cached is null)
            return null;
        // A copy dated in the future (the clock was set back) has no trustworthy age.
        var age = _time.GetUtcNow() - cached.FetchedAt;
        return age >= TimeSpan.Zero && age < cacheExpiration ? cached : null;
    }

    private async Task<CachedDocument> FetchFromSourceAsync(CancellationToken cancellationToken)
    {
        if (_source is null)
            throw new RemoteConfigException("No remote configuration source is set.");

        string text;
        try
        {
            text = await _source.GetDocumentAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is not RemoteConfigException)
        {
            throw new RemoteConfigException($"Fetching the remote configuration failed: {e.Message}", e);
        }

        var fetched = new CachedDocument(RemoteConfigDocument.Parse(text), _time.GetUtcNow());
        lock (_gate)
            _cached = fetched;
        _cacheFile?.Save(fetched);
        return fetched;
    }
}
