/*
 * Accepts connections in a background loop and serves each in its own task: it reads the request
 * head, records the first line, then sends the canned bytes or nothing. Accepted clients are kept
 * in a list until Dispose, which cancels the token, stops the listener and closes them. Response
 * builds the raw bytes that the constructor takes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velkor.RemoteConfig.Tests;

/// <summary>
/// A minimal HTTP responder on 127.0.0.1 with an ephemeral port: it answers every request with
/// the same raw response, or never answers when <c>response</c> is null.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[]? _response;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Guarded by a lock on itself, because serving tasks add to it while Dispose walks it.
    /// </summary>
    private readonly List<TcpClient> _held = [];

    public LoopbackHttpServer(byte[]? response)
    {
        _response = response;
        _listener.Start();
        // Port 0 lets the system choose, so the real port is known only after Start.
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config");
        _ = Task.Run(AcceptLoopAsync);
    }

    public Uri Address { get; }

    public string? LastRequestLine { get; private set; }

    public static byte[] Response(int status, string body, bool withLength = true) =>
        Response(status, Encoding.UTF8.GetBytes(body), withLength);

    public static byte[] Response(int status, byte[] body, bool withLength = true)
    {
        var head = new StringBuilder()
            .Append($"HTTP/1.1 {status} Status{status}\r\n")
            .Append("Content-Type: application/json\r\n")
            .Append("Connection: close\r\n");
        // Without a length the client takes the end of the connection as the end of the body.
        if (withLength)
            head.Append($"Content-Length: {body.Length}\r\n");
        head.Append("\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var client in _held)
                client.Dispose();
        }
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling or stopping the listener lands here and ends the loop quietly.
                return;
            }
            // Not awaited, so one slow or silent connection does not hold up the next.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        lock (_held)
            _held.Add(client);
        try
        {
            var stream = client.GetStream();
            LastRequestLine = await ReadRequestLineAsync(stream);
            // The connection stays open in the held list, so the caller sees silence and not a
            // closed socket.
            if (_response is null)
                return;
            await stream.WriteAsync(_response, _stop.Token);
            // Closes the sending side only, which marks the end of a body sent without a length.
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away; nothing to answer.
        }
    }

    private async Task<string> ReadRequestLineAsync(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[1024];
        // A request head may arrive in several reads, so bytes are gathered until they end in a
        // blank line. That suits a GET, which has no body after it.
        while (!EndsWithBlankLine(received))
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            // The peer closed early; whatever arrived is used.
            if (read == 0)
                break;
            received.AddRange(buffer.AsSpan(0, read));
        }
        var text = Encoding.ASCII.GetString(received.ToArray());
        return text.Split("\r\n")[0];
    }

    /// <summary>
    /// The count check comes first, since data[^4] would throw on fewer than four bytes.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> data) =>
        data.Count >= 4 && data[^4] == '\r' && data[^3] == '\n' && data[^2] == '\r' && data[^1] == '\n';
}
