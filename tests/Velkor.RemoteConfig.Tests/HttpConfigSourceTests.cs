/*
 * Runs HttpConfigSource against real sockets, with LoopbackHttpServer giving a canned answer,
 * staying silent or being closed already. Some tests call the source directly to see its error
 * message, others go through RemoteConfigClient to see the status and the values. Transport,
 * status, size, encoding and timeout failures all have to surface as RemoteConfigException.
 */
using System.Text;

namespace Velkor.RemoteConfig.Tests;

public class HttpConfigSourceTests
{
    /// <summary>
    /// Long enough not to run out in a normal run. As the WaitAsync limit it turns a hang into a
    /// failed test.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task TheDocumentIsFetchedWithAGet()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Response(200, """{"mm_max_players_in_room":12}"""));
        using var source = new HttpConfigSource(server.Address, Generous);
        var client = new RemoteConfigClient(new RemoteConfigClientOptions { Source = source });

        await client.FetchAsync(TimeSpan.Zero).WaitAsync(Generous);
        await client.ActivateAsync();

        Assert.Equal(12, client.GetLong("mm_max_players_in_room"));
        Assert.Equal("GET /config HTTP/1.1", server.LastRequestLine);
    }

    [Theory]
    [MemberData(nameof(BadResponses))]
    public async Task BadResponsesFailTheFetch(byte[] response, string reason)
    {
        using var server = new LoopbackHttpServer(response);
        using var source = new HttpConfigSource(server.Address, Generous, maxBytes: 1024);

        var error = await Assert.ThrowsAsync<RemoteConfigException>(
            () => source.GetDocumentAsync(CancellationToken.None).WaitAsync(Generous));

        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// The body of 2048 bytes comes twice, against a limit of 1024. With a Content-Length it can be
    /// refused from the header; without one the excess only shows while reading, hence the two
    /// messages. The last body is not valid UTF-8.
    /// </summary>
    public static TheoryData<byte[], string> BadResponses() => new()
    {
        { LoopbackHttpServer.Response(500, "{}"), "500" },
        { LoopbackHttpServer.Response(404, "{}"), "404" },
        { LoopbackHttpServer.Response(200, new string(' ', 2048)), "at most 1024" },
        { LoopbackHttpServer.Response(200, new string(' ', 2048), withLength: false), "larger than 1024" },
        { LoopbackHttpServer.Response(200, [0x7B, 0xFF, 0xFE, 0x7D]), "UTF-8" },
    };

    [Fact]
    public async Task AServerThatNeverAnswersTimesOut()
    {
        using var server = new LoopbackHttpServer(response: null);
        // Far shorter than Generous, so the source's own timeout ends the wait and not WaitAsync,
        // which would throw a TimeoutException.
        using var source = new HttpConfigSource(server.Address, TimeSpan.FromMilliseconds(300));

        var error = await Assert.ThrowsAsync<RemoteConfigException>(
            () => source.GetDocumentAsync(CancellationToken.None).WaitAsync(Generous));

        Assert.Contains("did not answer", error.Message);
    }

    [Fact]
    public async Task AnUnreachableServerFailsTheFetch()
    {
        Uri address;
        // Opening and closing a server yields a port that was free a moment ago and on which
        // nothing listens now.
        using (var closed = new LoopbackHttpServer(response: null))
            address = closed.Address;
        using var source = new HttpConfigSource(address, Generous);
        var client = new RemoteConfigClient(new RemoteConfigClientOptions { Source = source });

        await Assert.ThrowsAsync<RemoteConfigException>(() => client.FetchAsync(TimeSpan.Zero).WaitAsync(Generous));
        Assert.Equal(FetchStatus.Failed, client.LastFetchStatus);
    }

    /// <summary>
    /// The .invalid domain is reserved and does not resolve, which tests the name lookup. Null
    /// stands for a closed loopback port, known only at run time and so not possible in an
    /// attribute.
    /// </summary>
    [Theory]
    [InlineData("http://no-such-host.invalid:27016/config")]
    [InlineData(null)]
    public async Task AServerThatCannotBeReachedIsReportedInOneLine(string? address)
    {
        Uri target;
        if (address is null)
        {
            // The using ends with this block, so the port is closed before the source connects.
            using var closed = new LoopbackHttpServer(response: null);
            target = closed.Address;
        }
        else target = new Uri(address);
        using var source = new HttpConfigSource(target, Generous);
        var client = new RemoteConfigClient(new RemoteConfigClientOptions { Source = source });

        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => client.FetchAsync(TimeSpan.Zero).WaitAsync(Generous));

        Assert.StartsWith($"The configuration server at {target} cannot be reached: ", error.Message);
        // A thrown exception's usual ToString adds inner exceptions and a stack trace. Here it has
        // to be just the type and the message.
        Assert.Equal($"{typeof(RemoteConfigException).FullName}: {error.Message}", error.ToString());
    }

    [Theory]
    [InlineData("/config", UriKind.Relative)]
    [InlineData("ftp://127.0.0.1/config", UriKind.Absolute)]
    [InlineData("file:///etc/config.json", UriKind.Absolute)]
    public void OnlyAbsoluteHttpAddressesAreAccepted(string address, UriKind kind)
    {
        // The constructor itself refuses the address, before any request is made.
        Assert.Throws<ArgumentException>(() => new HttpConfigSource(new Uri(address, kind)));
    }

    [Fact]
    public async Task TheBodyIsReadAsUtf8()
    {
        var body = Encoding.UTF8.GetBytes("""{"update_url":"https://example.org/v\u00e9lkor"}""".Replace("\\u00e9", "é"));
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Response(200, body));
        using var source = new HttpConfigSource(server.Address, Generous);

        var text = await source.GetDocumentAsync(CancellationToken.None).WaitAsync(Generous);

        Assert.Equal("https://example.org/vélkor", RemoteConfigDocument.Parse(text).Values["update_url"].AsString());
    }
}
