using System.Globalization;
using System.Text.RegularExpressions;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// The Velkor service run as its own program on loopback ports the system picks (port 0), which
/// are free by construction; the program's ready line tells which ones it got.
/// </summary>
internal sealed partial class ServiceProcess : IDisposable
{
    private readonly ChildProcess _process;
    private readonly string _configPath;
    private readonly int _udpPort;
    private readonly int _httpPort;

    private ServiceProcess(ChildProcess process, string configPath, int udpPort, int httpPort, string configUrl)
    {
        _process = process;
        _configPath = configPath;
        _udpPort = udpPort;
        _httpPort = httpPort;
        Endpoint = $"127.0.0.1:{udpPort}";
        ConfigUrl = configUrl;
    }

    /// <summary>The networking endpoint, "127.0.0.1:port".</summary>
    public string Endpoint { get; }

    /// <summary>The remote configuration document's address.</summary>
    public string ConfigUrl { get; }

    public static Task<ServiceProcess> StartAsync(string configPath, TimeSpan timeout) => StartAsync(configPath, timeout, 0, 0);

    /// <summary>A new service on this one's ports, once this one is killed: the clients find it where the old one was.</summary>
    public Task<ServiceProcess> RestartAsync(TimeSpan timeout) => StartAsync(_configPath, timeout, _udpPort, _httpPort);

    private static async Task<ServiceProcess> StartAsync(string configPath, TimeSpan timeout, int udpPort, int httpPort)
    {
        var process = ChildProcess.StartProgram("service", BuiltPrograms.Server,
            ["--udp-port", Invariant(udpPort), "--http-port", Invariant(httpPort), "--bind", "127.0.0.1", "--config", configPath]);
        var ready = await process.WaitForLineAsync(ReadyLine().IsMatch, timeout);
        if (ready is not { } line)
        {
            var transcript = process.Transcript();
            process.Dispose();
            throw new InvalidOperationException($"The service did not report ready within {timeout.TotalSeconds} s.{Environment.NewLine}{transcript}");
        }
        var match = ReadyLine().Match(line.Text);
        return new ServiceProcess(process, configPath, int.Parse(match.Groups["udp"].Value, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["http"].Value, CultureInfo.InvariantCulture), match.Groups["config"].Value);
    }

    /// <summary>Whether the service writes a line that <paramref name="match"/> accepts (past or future) before the deadline.</summary>
    public async Task<bool> WritesAsync(Func<string, bool> match, TimeSpan timeout) => await _process.WaitForLineAsync(match, timeout) is not null;

    public void Kill() => _process.Kill();

    private static string Invariant(int port) => port.ToString(CultureInfo.InvariantCulture);

    public string Transcript() => _process.Transcript();

    public void Dispose() => _process.Dispose();

    [GeneratedRegex(@"^Velkor service listening on udp (?<udp>\d+), config (?<config>http://127\.0\.0\.1:(?<http>\d+)/config)$")]
    private static partial Regex ReadyLine();
}
