using Velkor.Net;

namespace Velkor.Hosting;

/// <summary>
/// Owns a <see cref="NetServer"/> on a dedicated thread that polls it at a steady rate, resting
/// on a wait handle between polls so that an idle service costs next to nothing.
/// </summary>
internal sealed class ServicePollThread : IDisposable
{
    private readonly NetServer _server;
    private readonly TimeSpan _interval;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    public ServicePollThread(NetServer server, TimeSpan interval, Action<string> log)
    {
        _server = server;
        _interval = interval;
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "Velkor service" };
        _thread.Start();
    }

    private void Run()
    {
        var rest = _stop.Token.WaitHandle;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                _server.Poll();
            }
            catch (Exception e)
            {
                // The server validates what it reads; a fault here is a bug, and one bug must not stop the service.
                _log($"ERROR the service loop failed: {e}");
            }
            rest.WaitOne(_interval);
        }
        _server.Dispose();
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _thread.Join();
        _stop.Dispose();
    }
}
