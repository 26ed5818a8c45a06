/*
 * Carries one run of the service from arguments to exit code. Help and bad options return before a
 * host exists; otherwise the host is started, announced and kept until the stop token is
 * cancelled.
 */
using Velkor.Hosting;

namespace Velkor.Server;

/// <summary>The standalone program: parse options, run the service until asked to stop, exit 0.</summary>
internal static class ServiceProgram
{
    public const int ExitOk = 0;
    public const int ExitStartFailed = 1;
    public const int ExitUsage = 2;

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken stop)
    {
        if (ServiceCommandLine.AsksForHelp(args))
        {
            output.WriteLine(ServiceCommandLine.Help);
            return ExitOk;
        }
        var options = ServiceCommandLine.Parse(args, out var error);
        if (options is null)
        {
            errors.WriteLine($"Velkor.Server: {error}");
            errors.WriteLine(ServiceCommandLine.Usage);
            return ExitUsage;
        }

        // Disposed on each way out below; after a failed start the host has already disposed
        // itself, and the second call returns at once.
        using var host = new ServiceHost(options, output.WriteLine);
        try
        {
            await host.StartAsync(stop);
        }
        catch (ServiceStartException e)
        {
            errors.WriteLine($"Velkor.Server: {e.Message}");
            return ExitStartFailed;
        }
        catch (OperationCanceledException)
        {
            // Asked to stop before it served anyone: nothing to wind down.
            return ExitOk;
        }
        output.WriteLine($"Velkor service listening on udp {host.UdpPort}, config {host.ConfigUrl}");
        try
        {
            // This delay can end only by cancellation, which arrives as an exception; swallowing
            // it makes a requested stop a normal exit.
            await Task.Delay(Timeout.Infinite, stop);
        }
        catch (OperationCanceledException)
        {
        }
        return ExitOk;
    }
}
