using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velkor.Net;

namespace Velkor.Hosting;

/// <summary>
/// The Velkor service: the networking server on a UDP port, polled on its own thread, and the
/// remote configuration document over HTTP (GET /config). The standalone program runs one; the
/// desktop program runs one inside itself when no service answers.
/// </summary>
public sealed class ServiceHost : IDisposable
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly ServiceHostOptions _options;
    private readonly Action<string> _log;
    private ServicePollThread? _service;
    private WebApplication? _web;
    private bool _started;
    private bool _serving;
    private bool _disposed;

    /// <param name="log">Receives one line per event; it may be called from several threads.</param>
    public ServiceHost(ServiceHostOptions? options = null, Action<string>? log = null)
    {
        _options = options ?? new ServiceHostOptions();
        _log = log ?? (_ => { });
        ConfigFile = new RemoteConfigFile(_options.ConfigPath, _log);
    }

    public RemoteConfigFile ConfigFile { get; }

    /// <summary>The UDP port actually bound; known once started.</summary>
    public int UdpPort { get; private set; }

    /// <summary>The HTTP port actually bound; known once started.</summary>
    public int HttpPort { get; private set; }

    /// <summary>Where clients fetch the configuration document, e.g. http://127.0.0.1:27016/config.</summary>
    public string ConfigUrl => $"http://{HostText(_options.BindAddress)}:{HttpPort}/config";

    /// <summary>
    /// Binds both ports and starts serving. A port that cannot be bound fails the start with a
    /// <see cref="ServiceStartException"/> and leaves nothing running.
    /// </summary>
    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_started) throw new InvalidOperationException("The service is already started.");
        _started = true;
        try
        {
            StartNetworking();
            await StartWebAsync(cancellationToken);
        }
        catch
        {
            Dispose();
            throw;
        }
        _serving = true;
        _log($"Service started: udp {UdpPort}, configuration at {ConfigUrl} from {ConfigFile.Path}.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_web is not null)
        {
            using var timeout = new CancellationTokenSource(StopTimeout);
            _web.StopAsync(timeout.Token).GetAwaiter().GetResult();
            _web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        _service?.Dispose();
        if (_serving) _log("Service stopped.");
    }

    private void StartNetworking()
    {
        var address = _options.BindAddress;
        if (address.AddressFamily != AddressFamily.InterNetwork)
            throw new ServiceStartException($"the networking service listens on an IPv4 address, not {address}");
        UdpServerTransport transport;
        try
        {
            transport = new UdpServerTransport(_options.UdpPort, _options.Udp, address);
        }
        catch (InvalidOperationException e)
        {
            throw new ServiceStartException($"cannot open UDP port {_options.UdpPort} on {address}: {Reason(e)}", e);
        }
        UdpPort = transport.Port;
        var server = new NetServer(transport, new WallClock(), _options.Server, new DelegateNetLog(_log));
        _service = new ServicePollThread(server, _options.PollInterval, _log);
    }

    private async Task StartWebAsync(CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new LineLoggerProvider(_log));
        // The host's own start and stop failures reach the caller as exceptions; logged too, they would say it twice.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(_options.BindAddress, _options.HttpPort));
        _web = builder.Build();
        _web.MapGet("/config", () => Results.Text(ConfigFile.Read().Serialize(), "application/json"));
        try
        {
            await _web.StartAsync(cancellationToken);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or SocketException)
        {
            throw new ServiceStartException($"cannot open TCP port {_options.HttpPort} on {_options.BindAddress} for the configuration over HTTP: {Reason(e)}", e);
        }
        HttpPort = BoundPort(_web);
    }

    /// <summary>What the system said about the socket, else a hint at the usual causes.</summary>
    private static string Reason(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
            if (inner is SocketException socket) return socket.Message;
        return "is the port free, and the address one of this machine's?";
    }

    private static int BoundPort(WebApplication web)
    {
        var addresses = web.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
        return new Uri(addresses.First()).Port;
    }

    private static string HostText(IPAddress address) =>
        address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
}
