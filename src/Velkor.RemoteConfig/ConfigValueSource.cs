namespace Velkor.RemoteConfig;

/// <summary>Where a value read from the client came from.</summary>
public enum ConfigValueSource
{
    /// <summary>Neither fetched nor defaulted: the type's zero or empty value.</summary>
    Static,

    /// <summary>An in-app default registered by the game.</summary>
    Default,

    /// <summary>An activated value of a fetched document.</summary>
    Remote,
}
