using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velkor.Net;

namespace Velkor.Server;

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

    /// <summary>Binds both ports and starts serving; a port already taken fails the start and leaves nothing running.</summary>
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
        if (_started) _log("Service stopped.");
    }

    private void StartNetworking()
    {
        var transport = new UdpServerTransport(_options.UdpPort, _options.Udp, _options.BindAddress);
        UdpPort = transport.Port;
        var server = new NetServer(transport, new WallClock(), _options.Server, new DelegateNetLog(_log));
        _service = new ServicePollThread(server, _options.PollInterval, _log);
    }

    private async Task StartWebAsync(CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new LineLoggerProvider(_log));
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(_options.BindAddress, _options.HttpPort));
        _web = builder.Build();
        _web.MapGet("/config", () => Results.Text(ConfigFile.Read().Serialize(), "application/json"));
        await _web.StartAsync(cancellationToken);
        HttpPort = BoundPort(_web);
    }

    private static int BoundPort(WebApplication web)
    {
        var addresses = web.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
        return new Uri(addresses.First()).Port;
    }

    private static string HostText(IPAddress address) =>
        address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
}
