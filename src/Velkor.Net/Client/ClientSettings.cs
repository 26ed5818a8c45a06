namespace Velkor.Net;

/// <summary>Where a client connects, and its timing.</summary>
public sealed record ClientSettings
{
    public const string FallbackRegion = "eu";

    /// <summary>Region codes this client offers; any other code falls back to "eu".</summary>
    public IReadOnlyList<string> Regions { get; init; } = ["eu", "us", "asia"];

    /// <summary>The endpoint of every region without its own entry in <see cref="RegionEndpoints"/>.</summary>
    public string Endpoint { get; init; } = "127.0.0.1:5055";

    public IReadOnlyDictionary<string, string> RegionEndpoints { get; init; } = new Dictionary<string, string>();

    public double PingIntervalSeconds { get; init; } = 1;

    /// <summary>The client gives up on a server it has not heard from for this long.</summary>
    public double TimeoutSeconds { get; init; } = 10;

    public CodecLimits Limits { get; init; } = CodecLimits.Default;

    public string ResolveRegion(string? code) =>
        code is not null && (Regions.Contains(code) || RegionEndpoints.ContainsKey(code)) ? code : FallbackRegion;

    public string EndpointFor(string region) => RegionEndpoints.GetValueOrDefault(region, Endpoint);
}
