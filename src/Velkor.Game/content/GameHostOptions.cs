using System.Reflection;
using Velkor.Engine.Storage;
using Velkor.Net;

namespace Velkor;

/// <summary>How a <see cref="GameHost"/> starts the game. The defaults are the desktop program's.</summary>
public sealed record GameHostOptions
{
    /// <summary>Where the service is looked for when nothing else is configured.</summary>
    public const string DefaultEndpoint = "127.0.0.1:27015";

    /// <summary>The service endpoint ("host:port") of every region without an entry of its own.</summary>
    public string Endpoint { get; init; } = DefaultEndpoint;

    /// <summary>Endpoints of single regions ("eu", "us", "asia"), overriding <see cref="Endpoint"/>.</summary>
    public IReadOnlyDictionary<string, string> RegionEndpoints { get; init; } = new Dictionary<string, string>();

    /// <summary>Where the service's remote configuration document is fetched from.</summary>
    public Uri ConfigAddress { get; init; } = RemoteConfigSetup.DefaultAddress;

    /// <summary>The profile's folder for the fetched configuration; null keeps it in memory only.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>The profile's store, installed as the process's local store; null keeps the one installed.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>The link to the service; null opens a UDP socket.</summary>
    public IClientTransport? Transport { get; init; }

    /// <summary>The client's clock; null uses the wall clock.</summary>
    public INetClock? NetClock { get; init; }

    /// <summary>The round lengths the arenas are built with; null keeps the designers' own.</summary>
    public RoundTimings? RoundTimings { get; init; }

    /// <summary>Further assemblies whose start-up hooks run besides the game's (the host program's own).</summary>
    public IReadOnlyList<Assembly> HookAssemblies { get; init; } = [];
}
