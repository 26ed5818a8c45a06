using Microsoft.Extensions.Hosting;

namespace Velkor.Hosting;

/// <summary>
/// The web host's lifetime without its console handling. The default one takes SIGINT and SIGTERM
/// for itself and stops only the web part, leaving the program running; here the program owns the
/// signals (<see cref="StopSignals"/>) and stops the whole service through <see cref="ServiceHost.Dispose"/>.
/// </summary>
internal sealed class NoSignalLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
