using Velkor.Net;

namespace Velkor.Desktop.Hosting;

/// <summary>
/// Which service the game talks to. The command line's --server names it for every region;
/// otherwise the profile's servers.json names single regions; the rest go to the local service,
/// which the program may run itself when nobody named a server at all.
/// </summary>
public sealed record ServerChoice
{
    /// <summary>The endpoint of every region without an entry of its own.</summary>
    public required ServerEndpoint Endpoint { get; init; }

    public required IReadOnlyDictionary<string, ServerEndpoint> RegionEndpoints { get; init; }

    public required Uri ConfigAddress { get; init; }

    /// <summary>True when only the local default service is used, so the program may start it.</summary>
    public required bool UsesLocalService { get; init; }

    /// <param name="profileFolder">Where the profile's servers.json is looked for (when --server is not given).</param>
    public static ServerChoice Resolve(DesktopOptions options, string profileFolder, ServicePorts ports)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(ports);
        var fromFile = options.Server is null
            ? ServerSettingsFile.Read(ServerSettingsFile.PathIn(profileFolder))
            : new Dictionary<string, ServerEndpoint>();
        var endpoint = options.Server ?? new ServerEndpoint("127.0.0.1", ports.Udp);
        // The configuration comes from the server of the region every unknown code falls back to.
        var configHost = fromFile.GetValueOrDefault(ClientSettings.FallbackRegion, endpoint).Host;
        return new ServerChoice
        {
            Endpoint = endpoint,
            RegionEndpoints = fromFile,
            ConfigAddress = options.ConfigAddress ?? new Uri($"http://{configHost}:{ports.Http}/config"),
            UsesLocalService = options.Server is null && fromFile.Count == 0,
        };
    }
}
