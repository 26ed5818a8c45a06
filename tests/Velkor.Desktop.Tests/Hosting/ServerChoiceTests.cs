/*
 * Resolves a ServerChoice from a parsed command line, a profile folder and the local ports, then
 * checks that GameSession.OptionsFor carries it into the game's options. xUnit creates a new
 * instance for each case, so the constructor and Dispose give each its own folder, and a
 * servers.json written by one cannot reach another. A test must write that JSON before it calls
 * Resolve.
 */
using Velkor.Desktop.Hosting;

namespace Velkor.Desktop.Tests.Hosting;

/// <summary>Which service the game is sent to, from the command line, the profile's servers.json and the local ports.</summary>
public sealed class ServerChoiceTests : IDisposable
{
    /// <summary>
    /// 40100 is the UDP port; HTTP takes the next one, which is why the expected configuration
    /// addresses use 40101.
    /// </summary>
    private static readonly ServicePorts Ports = new(40100);

    private readonly string _profile = Path.Combine(Path.GetTempPath(), "velkor-choice-tests", Guid.NewGuid().ToString("N"));

    public ServerChoiceTests() => Directory.CreateDirectory(_profile);

    public static TheoryData<string[], string?, string, string[], string, bool> Choices => new()
    {
        // command line, servers.json (null: none), endpoint of the other regions, own regions, configuration address, local service
        { [], null, "127.0.0.1:40100", [], "http://127.0.0.1:40101/config", true },
        { [], """{"eu":"nowhere"}""", "127.0.0.1:40100", [], "http://127.0.0.1:40101/config", true },
        { ["--server", "10.1.2.3:5000"], null, "10.1.2.3:5000", [], "http://10.1.2.3:40101/config", false },
        { ["--server", "10.1.2.3:5000"], """{"us":"10.9.9.9:27015"}""", "10.1.2.3:5000", [], "http://10.1.2.3:40101/config", false },
        { [], """{"us":"10.9.9.9:27015"}""", "127.0.0.1:40100", ["us=10.9.9.9:27015"], "http://127.0.0.1:40101/config", false },
        { [], """{"eu":"eu.velkor.example:27015","asia":"[::1]:6000"}""", "127.0.0.1:40100", ["eu=eu.velkor.example:27015", "asia=[::1]:6000"], "http://eu.velkor.example:40101/config", false },
        { ["--config-url", "https://cfg.velkor.example/c"], null, "127.0.0.1:40100", [], "https://cfg.velkor.example/c", true },
        { ["--server", "[::1]:5000", "--config-url", "http://10.0.0.1:80/config"], null, "[::1]:5000", [], "http://10.0.0.1/config", false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_command_line_wins_then_the_settings_file_then_the_local_service(
        string[] args, string? file, string endpoint, string[] regions, string config, bool local)
    {
        if (file is not null) File.WriteAllText(ServerSettingsFile.PathIn(_profile), file);

        var choice = ServerChoice.Resolve(OptionParser.Parse(args).Options!, _profile, Ports);

        Assert.Equal(endpoint, choice.Endpoint.ToString());
        // Both sides are sorted, so the order of the regions does not matter.
        Assert.Equal(regions.Order(), choice.RegionEndpoints.Select(e => $"{e.Key}={e.Value}").Order());
        Assert.Equal(new Uri(config), choice.ConfigAddress);
        Assert.Equal(local, choice.UsesLocalService);
    }

    [Fact]
    public void The_game_gets_the_endpoints_as_text_and_the_profile_cache()
    {
        File.WriteAllText(ServerSettingsFile.PathIn(_profile), """{"us":"10.9.9.9:27015"}""");
        var choice = ServerChoice.Resolve(new DesktopOptions(), _profile, Ports);
        var paths = new Velkor.Engine.Storage.ProfilePaths("choice", _profile);
        // The using closes the store when the method ends, before xUnit calls Dispose to delete
        // the folder.
        using var store = new Velkor.Engine.Storage.JsonFileKeyValueStore(paths.StoreFile);

        var options = GameSession.OptionsFor(choice, store, paths);

        Assert.Equal("127.0.0.1:40100", options.Endpoint);
        Assert.Equal("10.9.9.9:27015", Assert.Single(options.RegionEndpoints, e => e.Key == "us").Value);
        Assert.Equal(choice.ConfigAddress, options.ConfigAddress);
        Assert.Equal(paths.CacheFolder, options.CacheFolder);
        Assert.Same(store, options.Store);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
