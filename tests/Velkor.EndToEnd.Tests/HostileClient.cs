using System.Diagnostics;
using Velkor.Net;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// A bare network client in the test process, over real UDP, that plays no game: it joins a room
/// and sends whatever a test makes it send. A thread of its own services it all along, so that
/// it stays connected while the test waits on the game clients; the test acts on it through
/// <see cref="Do"/>, which holds that thread off meanwhile.
/// </summary>
internal sealed class HostileClient : IDisposable
{
    private readonly NetClient _client;
    private readonly Lock _gate = new();
    private readonly Thread _pump;
    private volatile bool _stopping;

    public HostileClient(ServiceProcess service)
    {
        _client = new NetClient(new UdpClientTransport(), new WallClock(), new ClientSettings { Endpoint = service.Endpoint });
        _pump = new Thread(Pump) { IsBackground = true, Name = "hostile client" };
        _pump.Start();
    }

    public T Do<T>(Func<NetClient, T> action)
    {
        lock (_gate) return action(_client);
    }

    /// <summary>Connects and joins <paramref name="room"/>; the actor number it got there. The test fails when either does not happen in time.</summary>
    public async Task<int> JoinAsync(string room, TimeSpan timeout)
    {
        Do(c => c.Connect("eu"));
        Assert.True(await WaitUntilAsync(c => c.IsConnectedAndReady, timeout), "The hostile client did not connect.");
        Do(c => c.JoinRoom(room));
        Assert.True(await WaitUntilAsync(c => c.InRoom, timeout), "The hostile client did not get into the room.");
        return Do(c => c.LocalPlayer.ActorNumber);
    }

    /// <summary>Waits until <paramref name="condition"/> holds on the client; false at the deadline.</summary>
    public async Task<bool> WaitUntilAsync(Func<NetClient, bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!Do(condition))
        {
            if (watch.Elapsed > timeout) return false;
            await Task.Delay(10);
        }
        return true;
    }

    public void Dispose()
    {
        _stopping = true;
        _pump.Join();
        _client.Dispose();
    }

    private void Pump()
    {
        while (!_stopping)
        {
            lock (_gate) _client.Service();
            // Real sockets: the service answers on its own thread.
            Thread.Sleep(5);
        }
    }
}
