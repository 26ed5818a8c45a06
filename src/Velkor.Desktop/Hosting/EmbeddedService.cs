using System.Net;
using Velkor.Engine.Logging;
using Velkor.Hosting;

namespace Velkor.Desktop.Hosting;

/// <summary>
/// Runs the service inside the program so a game on its own machine has someone to talk to. When
/// the ports are already taken, another window's service is there and the game joins that one.
/// </summary>
public static class EmbeddedService
{
    /// <summary>The started service, to dispose at exit; null when one is already running on <paramref name="ports"/>.</summary>
    public static ServiceHost? Start(ServicePorts ports)
    {
        ArgumentNullException.ThrowIfNull(ports);
        var log = new ServiceLog();
        var host = new ServiceHost(new ServiceHostOptions
        {
            UdpPort = ports.Udp,
            HttpPort = ports.Http,
            BindAddress = IPAddress.Loopback,
        }, log.Write);
        try
        {
            host.StartAsync().GetAwaiter().GetResult();
        }
        catch (ServiceStartException)
        {
            // A failed start leaves nothing running; its lines describe a service that never ran.
            Log.Info($"Using the service already running on 127.0.0.1:{ports.Udp}");
            return null;
        }
        log.GoLive();
        Log.Info($"Started the embedded service on udp {host.UdpPort}");
        return host;
    }

    /// <summary>Holds the service's lines until it has started, then passes them to the program's log.</summary>
    private sealed class ServiceLog
    {
        private readonly Lock _gate = new();
        private readonly List<string> _held = [];
        private bool _live;

        public void Write(string line)
        {
            lock (_gate)
            {
                if (!_live)
                {
                    _held.Add(line);
                    return;
                }
            }
            Forward(line);
        }

        public void GoLive()
        {
            string[] held;
            lock (_gate)
            {
                _live = true;
                held = [.. _held];
                _held.Clear();
            }
            foreach (var line in held) Forward(line);
        }

        private static void Forward(string line)
        {
            if (line.StartsWith("ERROR ", StringComparison.Ordinal)) Log.Error("[service] " + line[6..]);
            else if (line.StartsWith("WARN ", StringComparison.Ordinal)) Log.Warning("[service] " + line[5..]);
            else Log.Info("[service] " + line);
        }
    }
}
