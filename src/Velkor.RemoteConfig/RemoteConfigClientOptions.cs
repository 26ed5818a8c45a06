namespace Velkor.RemoteConfig;

/// <summary>What the host gives a client: where to fetch, where to cache, its clock and its log.</summary>
public sealed record RemoteConfigClientOptions
{
    /// <summary>The document source; without one the dependency check fails and fetches fail.</summary>
    public IConfigSource? Source { get; init; }

    /// <summary>The profile's cache folder; without one fetched documents are cached in memory only.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>The clock that dates fetches and ages the cache.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Receives warnings such as a damaged cache file.</summary>
    public Action<string>? Warning { get; init; }
}
