namespace Velkor.RemoteConfig;

/// <summary>The JSON kind a configuration value was written as.</summary>
public enum ConfigValueKind
{
    String,
    Number,
    Bool,
}
