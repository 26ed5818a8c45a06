/*
 * Checks the status that CheckDependenciesAsync reports, first on single clients and then through
 * the static RemoteConfigService, which passes the question on to its installed client. Clients
 * get their source and cache folder from options, and the folders lie under a temporary one. The
 * installed client is shared by the whole process, so it has to be cleared after each test.
 */
namespace Velkor.RemoteConfig.Tests;

// The only tests that touch the process-wide default client; xunit runs one class's tests in sequence.
public sealed class DependencyCheckTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // xunit disposes the class after each test. Without this reset, the test that expects
        // NotInstalled would depend on the order of the tests.
        RemoteConfigService.Install(null);
        _folder.Dispose();
    }

    [Fact]
    public async Task WithASourceTheClientIsAvailableAndItsCacheFolderExists()
    {
        // Neither "profile" nor "cache" exists yet, so the check has to create both levels.
        var cache = Path.Combine(_folder.Path, "profile", "cache");
        var client = new RemoteConfigClient(new RemoteConfigClientOptions { Source = new InMemoryConfigSource(), CacheFolder = cache });

        Assert.Equal(DependencyStatus.Available, await client.CheckDependenciesAsync());
        Assert.True(Directory.Exists(cache));
    }

    [Fact]
    public async Task WithoutASourceTheClientIsUnavailable()
    {
        var client = new RemoteConfigClient(new RemoteConfigClientOptions());

        Assert.Equal(DependencyStatus.SourceMissing, await client.CheckDependenciesAsync());
    }

    [Fact]
    public async Task ACacheFolderThatCannotBeMadeIsReported()
    {
        // A plain file stands where the cache's parent folder should be, so creating the folder
        // fails.
        var blocker = Path.Combine(_folder.Path, "file");
        await File.WriteAllTextAsync(blocker, "");
        var warnings = new List<string>();
        var client = new RemoteConfigClient(new RemoteConfigClientOptions
        {
            Source = new InMemoryConfigSource(),
            CacheFolder = Path.Combine(blocker, "cache"),
            Warning = warnings.Add,
        });

        Assert.Equal(DependencyStatus.CacheUnavailable, await client.CheckDependenciesAsync());
        Assert.Contains("cannot be created", Assert.Single(warnings));
    }

    [Fact]
    public async Task TheServiceReportsNotInstalledUntilTheHostInstallsAClient()
    {
        Assert.Equal(DependencyStatus.NotInstalled, await RemoteConfigService.CheckDependenciesAsync());
        Assert.Null(RemoteConfigService.DefaultClient);

        var client = new RemoteConfigClient(new RemoteConfigClientOptions());
        RemoteConfigService.Install(client);

        Assert.Same(client, RemoteConfigService.DefaultClient);
        Assert.Equal(DependencyStatus.SourceMissing, await RemoteConfigService.CheckDependenciesAsync());

        // A second Install replaces the first client, and the status follows the new one.
        RemoteConfigService.Install(new RemoteConfigClient(new RemoteConfigClientOptions { Source = new InMemoryConfigSource() }));
        Assert.Equal(DependencyStatus.Available, await RemoteConfigService.CheckDependenciesAsync());
    }
}
