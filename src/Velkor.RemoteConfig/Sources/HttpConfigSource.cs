using System.Net.Http.Headers;
using System.Text;

namespace Velkor.RemoteConfig;

/// <summary>
/// Reads the document with an HTTP GET of a fixed absolute http(s) address. The response is
/// untrusted: it must be a success, arrive within the timeout and stay within the size limit.
/// </summary>
public sealed class HttpConfigSource : IConfigSource, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly HttpClient _http;
    private readonly bool _ownsHttp;

    /// <param name="address">Absolute http or https address of the document.</param>
    /// <param name="timeout">Time allowed for the whole request; <see cref="DefaultTimeout"/> when null.</param>
    /// <param name="maxBytes">Largest body accepted.</param>
    /// <param name="httpClient">A client to share; when null the source makes and owns one.</param>
    public HttpConfigSource(Uri address, TimeSpan? timeout = null, int maxBytes = RemoteConfigDocument.MaxDocumentBytes,
        HttpClient? httpClient = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The configuration address must be an absolute http or https address, not \"{address}\".", nameof(address));
        var limit = timeout ?? DefaultTimeout;
        if (limit <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "The timeout must be positive.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);

        Address = address;
        Timeout = limit;
        MaxBytes = maxBytes;
        _ownsHttp = httpClient is null;
        // The source enforces its own timeout, so a client it makes must not cut in first.
        _http = httpClient ?? new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public Uri Address { get; }

    public TimeSpan Timeout { get; }

    public int MaxBytes { get; }

    public async Task<string> GetDocumentAsync(CancellationToken cancellationToken)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Address);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new RemoteConfigException($"The configuration server answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            if (response.Content.Headers.ContentLength > MaxBytes)
                throw new RemoteConfigException($"The configuration document is {response.Content.Headers.ContentLength} bytes; at most {MaxBytes} are accepted.");

            var body = await ReadBoundedAsync(response.Content, deadline.Token).ConfigureAwait(false);
            return StrictUtf8.GetString(body);
        }
        catch (HttpRequestException e)
        {
            throw new RemoteConfigException($"The configuration server at {Address} cannot be reached: {e.Message}", e);
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            throw new RemoteConfigException($"The configuration server did not answer within {Timeout.TotalSeconds:0.###} s.", e);
        }
        catch (DecoderFallbackException e)
        {
            throw new RemoteConfigException("The configuration document is not valid UTF-8.", e);
        }
    }

    public void Dispose()
    {
        if (_ownsHttp)
            _http.Dispose();
    }

    private async Task<byte[]> ReadBoundedAsync(HttpContent content, CancellationToken cancellationToken)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxBytes)
                throw new RemoteConfigException($"The configuration document is larger than {MaxBytes} bytes.");
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }
}
