/*
 * Checks that ServicePorts.FromEnvironment takes the UDP port from one variable and the next
 * number for HTTP, and keeps the default with one warning when the value is unusable.
 */
using Velkor.Desktop.Hosting;
using Velkor.Engine.Logging;

namespace Velkor.Desktop.Tests.Hosting;

public class ServicePortsTests
{
    /// <summary>
    /// 65534 is the highest usable value because HTTP needs the port above it; 65535 would push
    /// that to 65536. A missing or empty value gives the default without a warning.
    /// </summary>
    [Theory]
    [InlineData(null, 27015)]
    [InlineData("", 27015)]
    [InlineData("40000", 40000)]
    [InlineData("65534", 65534)]
    public void The_environment_may_move_the_local_service(string? value, int udp)
    {
        using var capture = LogCapture.Start();

        var ports = ServicePorts.FromEnvironment(name => name == ServicePorts.EnvironmentVariable ? value : null);

        Assert.Equal((udp, udp + 1), (ports.Udp, ports.Http));
        Assert.Empty(capture.Entries);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("65535")]
    [InlineData("-1")]
    [InlineData(" 4000")]
    [InlineData("udp")]
    public void An_unusable_port_in_the_environment_keeps_the_default_with_a_warning(string value)
    {
        using var capture = LogCapture.Start();

        var ports = ServicePorts.FromEnvironment(name => name == ServicePorts.EnvironmentVariable ? value : null);

        Assert.Equal(ServicePorts.Default, ports);
        Assert.Contains(ServicePorts.EnvironmentVariable, Assert.Single(capture.Warnings));
    }
}
