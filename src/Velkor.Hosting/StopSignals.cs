using System.Runtime.InteropServices;

namespace Velkor.Hosting;

/// <summary>
/// SIGINT (Ctrl+C) and SIGTERM as one cancellation token: a program that holds one is asked to
/// stop through it, winds down on its own path (players told, sockets closed, files saved) and
/// exits normally, instead of the runtime ending the process mid-frame.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly PosixSignalRegistration[] _registrations;

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    public CancellationToken Token => _stop.Token;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _stop.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _stop.Cancel();
    }
}
