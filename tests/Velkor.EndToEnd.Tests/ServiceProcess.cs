using System.Text.RegularExpressions;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// The Velkor service run as its own program on loopback ports the system picks (port 0), which
/// are free by construction; the program's ready line tells which ones it got.
/// </summary>
internal sealed partial class ServiceProcess : IDisposable
{
    private readonly ChildProcess _process;

    private ServiceProcess(ChildProcess process, int udpPort, string configUrl)
    {
        _process = process;
        Endpoint = $"127.0.0.1:{udpPort}";
        ConfigUrl = configUrl;
    }

    /// <summary>The networking endpoint, "127.0.0.1:port".</summary>
    public string Endpoint { get; }

    /// <summary>The remote configuration document's address.</summary>
    public string ConfigUrl { get; }

    public static async Task<ServiceProcess> StartAsync(string configPath, TimeSpan timeout)
    {
        var process = ChildProcess.StartProgram("service", BuiltPrograms.Server,
            ["--udp-port", "0", "--http-port", "0", "--bind", "127.0.0.1", "--config", configPath]);
        var ready = await process.WaitForLineAsync(ReadyLine().IsMatch, timeout);
        if (ready is not { } line)
        {
            var transcript = process.Transcript();
            process.Dispose();
            throw new InvalidOperationException($"The service did not report ready within {timeout.TotalSeconds} s.{Environment.NewLine}{transcript}");
        }
        var match = ReadyLine().Match(line.Text);
        return new ServiceProcess(process, int.Parse(match.Groups["udp"].Value), match.Groups["config"].Value);
    }

    /// <summary>Whether the service writes a line that <paramref name="match"/> accepts (past or future) before the deadline.</summary>
    public async Task<bool> WritesAsync(Func<string, bool> match, TimeSpan timeout) => await _process.WaitForLineAsync(match, timeout) is not null;

    public void Kill() => _process.Kill();

    public string Transcript() => _process.Transcript();

    public void Dispose() => _process.Dispose();

    [GeneratedRegex(@"^Velkor service listening on udp (?<udp>\d+), config (?<config>http://127\.0\.0\.1:\d+/config)$")]
    private static partial Regex ReadyLine();
}
