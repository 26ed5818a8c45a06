/*
 * Checks the remote configuration that a running ServiceHost serves over HTTP: valid files,
 * missing or broken ones, edits between requests, and the built-in defaults. Each endpoint test
 * starts a host through HostFixture, requests the document and compares parsed
 * RemoteConfigDocuments, so spacing in the JSON makes no difference. Two tests need no host and
 * hold the defaults against written-out values and the shipped file.
 */
using Velkor.RemoteConfig;

namespace Velkor.Hosting.Tests;

public class ConfigEndpointTests
{
    [Fact]
    public async Task Serves_the_document_of_the_file_as_json()
    {
        // Covers a number, a text with outer spaces, a flag and a fraction; the spaces must
        // survive, so the service may not trim values.
        const string text = """{"mm_max_rooms": 3, "update_url": " https://example.invalid/get ", "under_maintenance": true, "ratio": 0.25}""";
        using var fixture = new HostFixture(text);
        await fixture.StartAsync();

        using var response = await fixture.GetConfigAsync();

        response.EnsureSuccessStatusCode();
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(RemoteConfigDocument.Parse(text), RemoteConfigDocument.Parse(await response.Content.ReadAsStringAsync()));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"mm_max_rooms\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("{\"mm_max_rooms\": {\"nested\": 1}}")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    public async Task A_missing_or_invalid_file_serves_the_defaults_and_logs_an_error(string? text)
    {
        // Null writes no file at all. The other cases are an empty file, cut-off JSON, an array at
        // the root, a nested object and a repeated key.
        using var fixture = new HostFixture(text);
        await fixture.StartAsync();

        using var response = await fixture.GetConfigAsync();

        // A bad file must not turn into an HTTP error: clients get a usable document and the fault
        // goes to the log with the file's path.
        response.EnsureSuccessStatusCode();
        var served = RemoteConfigDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(DefaultRemoteConfig.Document, served);
        Assert.Contains(fixture.Log, line => line.StartsWith("ERROR", StringComparison.Ordinal) && line.Contains(fixture.ConfigPath, StringComparison.Ordinal));
    }

    [Fact]
    public void The_defaults_are_the_documented_values()
    {
        // The values are written out here rather than taken from the code, so a changed default
        // fails until this copy is changed too.
        var expected = RemoteConfigDocument.Parse("""
            {"mm_min_players_to_start": 2, "mm_max_players_in_room": 20, "mm_max_rooms": 10,
             "force_update_required": false, "update_url": "", "min_supported_version": "", "under_maintenance": false}
            """);

        Assert.Equal(expected, DefaultRemoteConfig.Document);
    }

    [Fact]
    public void The_shipped_file_holds_the_defaults()
    {
        // Keeps the shipped file and the built-in defaults in step; a change to one must be made
        // in the other.
        var shipped = File.ReadAllText(ServiceHostOptions.DefaultConfigPath);

        Assert.Equal(DefaultRemoteConfig.Document, RemoteConfigDocument.Parse(shipped));
    }

    [Fact]
    public async Task An_edited_file_is_served_on_the_next_request_and_a_broken_edit_falls_back()
    {
        using var fixture = new HostFixture("""{"under_maintenance": false}""");
        await fixture.StartAsync();
        Assert.False(await MaintenanceAsync(fixture));

        fixture.WriteConfig("""{"under_maintenance": true}""");
        Assert.True(await MaintenanceAsync(fixture));

        // The value served before was true, so the false that follows shows a fall back to the
        // defaults and not to the last good file.
        fixture.WriteConfig("""{"under_maintenance": tru""");
        Assert.False(await MaintenanceAsync(fixture));
        Assert.Contains(fixture.Log, line => line.StartsWith("ERROR", StringComparison.Ordinal));

        // A repaired file is picked up without restarting the host.
        fixture.WriteConfig("""{"under_maintenance": true}""");
        Assert.True(await MaintenanceAsync(fixture));
    }

    [Fact]
    public async Task A_file_that_stays_broken_is_reported_once()
    {
        using var fixture = new HostFixture("not json");
        await fixture.StartAsync();

        // Repeated requests meet the same broken content, and just the first report may reach the
        // log.
        for (var i = 0; i < 3; i++)
        {
            using var response = await fixture.GetConfigAsync();
            response.EnsureSuccessStatusCode();
        }

        Assert.Single(fixture.Log, line => line.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing key also gives false, so true can come from nothing but the served document.
    /// </summary>
    private static async Task<bool> MaintenanceAsync(HostFixture fixture)
    {
        using var response = await fixture.GetConfigAsync();
        var document = RemoteConfigDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.TryGetValue("under_maintenance", out var value) && value.AsBool();
    }
}
