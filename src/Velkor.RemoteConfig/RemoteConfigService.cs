namespace Velkor.RemoteConfig;

/// <summary>
/// The process's default client, installed by the host at start-up (one game client per
/// process). Game code checks the dependencies first and then takes <see cref="DefaultClient"/>.
/// </summary>
public static class RemoteConfigService
{
    private static volatile RemoteConfigClient? _defaultClient;

    public static RemoteConfigClient? DefaultClient => _defaultClient;

    /// <summary>Sets the default client; null removes it (test tear-down).</summary>
    public static void Install(RemoteConfigClient? client) => _defaultClient = client;

    /// <summary>The default client's dependency check, or <see cref="DependencyStatus.NotInstalled"/> without one.</summary>
    public static Task<DependencyStatus> CheckDependenciesAsync() =>
        _defaultClient is { } client
            ? client.CheckDependenciesAsync()
            : Task.FromResult(DependencyStatus.NotInstalled);
}
