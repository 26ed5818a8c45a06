namespace Velkor.RemoteConfig;

/// <summary>A fetched document and when it was read from the source.</summary>
internal sealed record CachedDocument(RemoteConfigDocument Document, DateTimeOffset FetchedAt);
