/*
 * Writes a servers.json text to a temporary folder, reads it with ServerSettingsFile.Read and
 * compares the endpoints and log entries that result. Bad content does not throw: Read returns
 * what it could keep and logs a warning. LogCapture must start before Read, or that warning would
 * be missed. xUnit builds a new instance per case, so each has its own folder from the constructor
 * until Dispose.
 */
using Velkor.Desktop.Hosting;
using Velkor.Engine.Logging;

namespace Velkor.Desktop.Tests.Hosting;

/// <summary>The profile's servers.json: good entries are taken, every bad part is left out with a warning naming it.</summary>
public sealed class ServerSettingsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velkor-servers-tests", Guid.NewGuid().ToString("N"));

    public ServerSettingsFileTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Comments and trailing commas are allowed, region names are case-sensitive, and the first of
    /// two eu entries wins. A bad entry costs only itself, but text that breaks off before the
    /// closing brace loses everything, even the complete eu entry in it.
    /// </summary>
    public static TheoryData<string, string[], string[]> Files => new()
    {
        // file text, entries kept as "region=host:port", texts the one warning must contain (none: no warning)
        { """{"eu":"10.0.0.1:27015","us":"us.velkor.example:4000","asia":"[::1]:5000"}""", ["eu=10.0.0.1:27015", "us=us.velkor.example:4000", "asia=[::1]:5000"], [] },
        { """{ "us": "10.0.0.2:27015", /* a note */ }""", ["us=10.0.0.2:27015"], [] },
        { """{"eu":"10.0.0.1:27015","sa":"10.0.0.9:27015"}""", ["eu=10.0.0.1:27015"], ["\"sa\"", "the regions are eu, us, asia"] },
        { """{"EU":"10.0.0.1:27015"}""", [], ["\"EU\""] },
        { """{"eu":"10.0.0.1","us":"10.0.0.2:27015"}""", ["us=10.0.0.2:27015"], ["\"eu\"", "\"10.0.0.1\" is not host:port"] },
        { """{"eu":27015}""", [], ["\"eu\"", "\"27015\" is not host:port"] },
        { """{"eu":"10.0.0.1:99999"}""", [], ["\"eu\""] },
        { """{"eu":"10.0.0.1:27015","eu":"10.0.0.2:27015"}""", ["eu=10.0.0.1:27015"], ["second entry \"eu\""] },
        { "eu=10.0.0.1:27015", [], ["it is not JSON"] },
        { """{"eu":"10.0.0.1:27015" """, [], ["it is not JSON"] },
        { """["10.0.0.1:27015"]""", [], ["it must be one object"] },
        { "", [], ["it is not JSON"] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Reads_the_good_entries_and_names_what_it_leaves_out(string text, string[] kept, string[] warning)
    {
        var path = Path.Combine(_folder, ServerSettingsFile.FileName);
        File.WriteAllText(path, text);
        using var capture = LogCapture.Start();

        var endpoints = ServerSettingsFile.Read(path);

        Assert.Equal(kept.Order(), endpoints.Select(e => $"{e.Key}={e.Value}").Order());
        if (warning.Length == 0)
        {
            Assert.Empty(capture.Entries);
            return;
        }
        // Single also fails on a second entry, so a bad text has to give exactly one warning.
        var logged = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, logged.Level);
        Assert.Contains(path, logged.Message);
        foreach (var part in warning) Assert.Contains(part, logged.Message);
    }

    [Fact]
    public void A_missing_file_names_no_server_and_is_no_warning()
    {
        using var capture = LogCapture.Start();

        // The parent folder is missing too, which .NET reports as DirectoryNotFoundException
        // rather than FileNotFoundException when such a path is opened.
        var endpoints = ServerSettingsFile.Read(Path.Combine(_folder, "absent", ServerSettingsFile.FileName));

        Assert.Empty(endpoints);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void An_oversized_file_is_not_read()
    {
        var path = Path.Combine(_folder, ServerSettingsFile.FileName);
        // The padding alone fills MaxBytes, so the whole text is over the limit. It is valid JSON
        // with a good eu entry, so an empty result shows that the size stopped it.
        File.WriteAllText(path, $$"""{"eu":"10.0.0.1:27015","pad":"{{new string('x', ServerSettingsFile.MaxBytes)}}"}""");
        using var capture = LogCapture.Start();

        var endpoints = ServerSettingsFile.Read(path);

        Assert.Empty(endpoints);
        Assert.Contains(path, Assert.Single(capture.Warnings));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
