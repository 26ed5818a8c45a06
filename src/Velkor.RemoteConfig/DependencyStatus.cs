namespace Velkor.RemoteConfig;

/// <summary>Outcome of the dependency check: whether the client can fetch at all.</summary>
public enum DependencyStatus
{
    Available,

    /// <summary>The host installed no default client.</summary>
    NotInstalled,

    /// <summary>The client has no configuration source to fetch from.</summary>
    SourceMissing,

    /// <summary>The cache folder cannot be created.</summary>
    CacheUnavailable,
}
