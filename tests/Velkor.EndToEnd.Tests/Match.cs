using System.Text.Json;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// One service with its own configuration and the test clients that play on it, all in a
/// temporary folder of their own. Disposing writes every transcript to the test output (shown
/// when the test fails), ends every process and removes the folder.
/// </summary>
internal sealed class Match : IDisposable
{
    /// <summary>How long any single milestone may take; generous, for a loaded machine.</summary>
    public static readonly TimeSpan MilestoneTimeout = TimeSpan.FromSeconds(60);

    private static readonly TimeSpan StartupTimeout = TimeSpan.FromSeconds(30);

    // The clients give up on their own a little after the tests would.
    private static readonly TimeSpan ClientTimeout = TimeSpan.FromSeconds(90);

    private readonly ITestOutputHelper _output;
    private readonly DirectoryInfo _folder;
    private readonly List<TestClientProcess> _clients = [];
    private readonly List<ServiceProcess> _services = [];

    private Match(ITestOutputHelper output, DirectoryInfo folder, ServiceProcess service)
    {
        _output = output;
        _folder = folder;
        Service = service;
        _services.Add(service);
    }

    /// <summary>The service running now: the one started first, or the one that replaced it.</summary>
    public ServiceProcess Service { get; private set; }

    /// <summary>Kills the service and starts another on its ports, as after a crash and a restart.</summary>
    public async Task RestartServiceAsync()
    {
        Service.Kill();
        Service = await Service.RestartAsync(StartupTimeout);
        _services.Add(Service);
    }

    /// <summary>Starts a service whose remote configuration holds these matchmaking limits.</summary>
    public static async Task<Match> StartAsync(ITestOutputHelper output, int minPlayersToStart, int maxPlayersInRoom)
    {
        var folder = Directory.CreateTempSubdirectory("velkor-e2e-");
        try
        {
            var configPath = Path.Combine(folder.FullName, "remote-config.json");
            File.WriteAllText(configPath, JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["mm_min_players_to_start"] = minPlayersToStart,
                ["mm_max_players_in_room"] = maxPlayersInRoom,
                ["mm_max_rooms"] = 10,
                ["force_update_required"] = false,
                ["update_url"] = "",
                ["min_supported_version"] = "",
                ["under_maintenance"] = false,
            }));
            return new Match(output, folder, await ServiceProcess.StartAsync(configPath, StartupTimeout));
        }
        catch
        {
            folder.Delete(recursive: true);
            throw;
        }
    }

    /// <summary>
    /// Starts a client under a fresh profile that presses Play and then votes for
    /// <paramref name="vote"/> (null: no vote), with the test client's <paramref name="extra"/> options.
    /// </summary>
    public TestClientProcess Join(string profile, string? vote = null, params string[] extra)
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder.FullName, profile)).FullName;
        var client = TestClientProcess.Start(Service, profile, data, vote, ClientTimeout, extra);
        _clients.Add(client);
        return client;
    }

    /// <summary>The file a profile's client keeps its stored values in, such as the wallet's balances.</summary>
    public string ProfileStore(string profile) =>
        Path.Combine(_folder.FullName, profile, "velkor", "profiles", profile, "prefs.json");

    /// <summary>The client's first milestone of this kind; the test fails when it does not come in time.</summary>
    public static Task<ReceivedMilestone> ExpectAsync(TestClientProcess client, string eventName) =>
        ExpectAsync(client, eventName, m => m.Event == eventName);

    /// <summary>The client's first milestone that <paramref name="match"/> accepts; the test fails when it does not come in time.</summary>
    public static async Task<ReceivedMilestone> ExpectAsync(TestClientProcess client, string what, Func<Milestone, bool> match)
    {
        var milestone = await client.WaitForAsync(match, MilestoneTimeout);
        Assert.True(milestone is not null, $"{client.Profile} reported no {what} within {MilestoneTimeout.TotalSeconds} s or before it ended.");
        return milestone;
    }

    /// <summary>Each client's first milestone of this kind, awaited together.</summary>
    public static Task<ReceivedMilestone[]> ExpectAllAsync(IEnumerable<TestClientProcess> clients, string eventName) =>
        Task.WhenAll(clients.Select(client => ExpectAsync(client, eventName)));

    public void Dispose()
    {
        try
        {
            foreach (var client in _clients) client.Kill();
            foreach (var service in _services) service.Kill();
            foreach (var client in _clients) _output.WriteLine(client.Transcript());
            foreach (var service in _services) _output.WriteLine(service.Transcript());
        }
        finally
        {
            foreach (var client in _clients) client.Dispose();
            foreach (var service in _services) service.Dispose();
            DeleteFolder();
        }
    }

    private void DeleteFolder()
    {
        try
        {
            _folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does not change the outcome.
        }
    }
}
