using Velkor.Engine.Logging;
using Velkor.RemoteConfig;

namespace Velkor;

/// <summary>
/// Installs the process's default remote configuration client, fetching over HTTP from the
/// service's configuration address and caching in the profile's folder.
/// </summary>
public static class RemoteConfigSetup
{
    /// <summary>The local service's configuration address.</summary>
    public static readonly Uri DefaultAddress = new("http://127.0.0.1:27016/config");

    private static HttpConfigSource? _source;

    /// <summary>Makes a client for <paramref name="address"/> the default one, replacing any installed before.</summary>
    /// <param name="address">Absolute http or https address of the configuration document.</param>
    /// <param name="cacheFolder">Where fetched documents are cached; null caches in memory only.</param>
    public static RemoteConfigClient Install(Uri address, string? cacheFolder)
    {
        var source = new HttpConfigSource(address);
        var client = new RemoteConfigClient(new RemoteConfigClientOptions
        {
            Source = source,
            CacheFolder = cacheFolder,
            Warning = Log.Warning,
        });
        Uninstall();
        _source = source;
        RemoteConfigService.Install(client);
        return client;
    }

    /// <summary>Removes the default client and releases the connection it fetched through.</summary>
    public static void Uninstall()
    {
        RemoteConfigService.Install(null);
        _source?.Dispose();
        _source = null;
    }
}
