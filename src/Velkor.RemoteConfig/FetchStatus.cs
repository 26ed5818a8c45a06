namespace Velkor.RemoteConfig;

/// <summary>How the most recent fetch ended.</summary>
public enum FetchStatus
{
    NotFetched,
    Succeeded,
    Failed,
}
