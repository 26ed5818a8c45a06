using Velkor.Net;

namespace Velkor.Hosting;

/// <summary>
/// Owns a <see cref="NetServer"/>: its room workers on threads of their own, and its lobby on a
/// dedicated thread that sleeps until traffic arrives (or, idle, until the interval has passed,
/// to close silent connections), so that a message is handled the moment it lands and an idle
/// service costs next to nothing.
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
        _server.StartWorkers();
        _thread.Start();
    }

    private void Run()
    {
        while (!_stop.IsCancellationRequested)
        {
            _server.WaitForWork(_interval);
            try
            {
                _server.Poll();
            }
            catch (Exception e)
            {
                // The server validates what it reads; a fault here is a bug, and one bug must not stop the service.
                _log($"ERROR the service loop failed: {e}");
            }
        }
        _server.Dispose();
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _server.Wake();
        _thread.Join();
        _stop.Dispose();
    }
}
