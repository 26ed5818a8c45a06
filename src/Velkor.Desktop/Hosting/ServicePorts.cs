using System.Globalization;
using System.Net;
using Velkor.Engine.Application;
using Velkor.Engine.Logging;
using Velkor.Hosting;

namespace Velkor.Desktop.Hosting;

/// <summary>
/// The ports of the local service: UDP 27015 for the network and the next port (27016) for the
/// configuration over HTTP. The environment may move them, so tests can run on free ports.
/// </summary>
public sealed record ServicePorts(int Udp)
{
    public const string EnvironmentVariable = "VELKOR_SERVICE_PORT";

    public static ServicePorts Default { get; } = new(ServiceHostOptions.DefaultUdpPort);

    public int Http => Udp + 1;

    /// <summary>Reads <see cref="EnvironmentVariable"/>; a value that is not a usable port is ignored with a warning.</summary>
    public static ServicePorts FromEnvironment(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var text = environment(EnvironmentVariable);
        if (string.IsNullOrEmpty(text)) return Default;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 1 and < IPEndPoint.MaxPort)
            return new ServicePorts(port);
        Log.Warning($"{EnvironmentVariable} must be a UDP port from 1 to {IPEndPoint.MaxPort - 1}, not '{WebAddress.Printable(text)}'; using {Default.Udp}.");
        return Default;
    }
}
