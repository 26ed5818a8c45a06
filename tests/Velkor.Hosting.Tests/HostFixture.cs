/*
 * Gives a test its own service host, configuration file, log and HTTP client. The file is written
 * in the constructor or by WriteConfig, StartAsync then brings up the host, and GetConfigAsync
 * asks it for the document.
 */
using System.Collections.Concurrent;
using System.Net;

namespace Velkor.Hosting.Tests;

/// <summary>A service host on ephemeral ports with its own configuration file in a scratch folder.</summary>
internal sealed class HostFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velkor-server-").FullName;

    /// <summary>
    /// Null leaves ConfigPath pointing at a file that does not exist.
    /// </summary>
    public HostFixture(string? configText = null)
    {
        ConfigPath = Path.Combine(_folder, "remote-config.json");
        if (configText is not null) WriteConfig(configText);
    }

    public string ConfigPath { get; }
    public ConcurrentQueue<string> Log { get; } = new();
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };
    public ServiceHost? Host { get; private set; }

    public void WriteConfig(string text) => File.WriteAllText(ConfigPath, text);

    public async Task<ServiceHost> StartAsync(int udpPort = 0, int httpPort = 0)
    {
        var host = new ServiceHost(Options(udpPort, httpPort), Log.Enqueue);
        await host.StartAsync();
        // Set once the start has succeeded, so GetConfigAsync needs a completed StartAsync.
        Host = host;
        return host;
    }

    /// <summary>
    /// Port 0 lets the system choose a free port; the real number is read from the host.
    /// </summary>
    public ServiceHostOptions Options(int udpPort = 0, int httpPort = 0) => new()
    {
        UdpPort = udpPort,
        HttpPort = httpPort,
        BindAddress = IPAddress.Loopback,
        ConfigPath = ConfigPath,
    };

    public Task<HttpResponseMessage> GetConfigAsync() => Http.GetAsync(Host!.ConfigUrl);

    public void Dispose()
    {
        // The host goes first, since it reads its configuration from the folder deleted last.
        Host?.Dispose();
        Http.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
