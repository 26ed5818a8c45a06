using System.Diagnostics;

namespace Velkor.Net.Bench;

/// <summary>
/// One thread driving many players, the same for every server so its cost cancels out. Streaming,
/// each round it sends the payloads that are due, pumps every player's socket, then rests a
/// millisecond. Ping-ponging, each player sends its next ping as soon as its pong is in, and the
/// thread goes round again at once: its sockets are polled (manual mode), so the nearest it comes
/// to waking on arrival is never resting.
/// </summary>
internal sealed class ClientThread
{
    private readonly List<IBenchPlayer> _players = [];
    private readonly List<long> _nextSend = [];
    private readonly List<double> _phase = [];
    private readonly int _payloadBytes;
    private readonly long _period;
    private readonly bool _pingPong;
    private readonly Thread _thread;
    private volatile bool _stop;
    private long _streamStart;

    public ClientThread(int index, int payloadBytes, int ticksPerSecond, bool pingPong = false)
    {
        _payloadBytes = payloadBytes;
        _period = Stopwatch.Frequency / ticksPerSecond;
        _pingPong = pingPong;
        _thread = new Thread(Run) { IsBackground = true, Name = $"bench clients {index}" };
    }

    public DeliverySink Sink { get; } = new();

    public long Sent { get; private set; }

    public IReadOnlyList<IBenchPlayer> Players => _players;

    /// <summary>Adds a player whose sends fall at the given fraction of each tick, so the load is spread over the tick.</summary>
    public void Add(IBenchPlayer player, double phase)
    {
        _players.Add(player);
        _phase.Add(phase);
        _nextSend.Add(long.MaxValue);
    }

    public void Start() => _thread.Start();

    /// <summary>Sending begins at the given timestamp; until then the thread only keeps connections alive.</summary>
    public void StreamFrom(long timestamp) => Volatile.Write(ref _streamStart, timestamp);

    public void Stop()
    {
        _stop = true;
        if (_thread.IsAlive) _thread.Join();
    }

    private void Run()
    {
        var payload = new byte[_payloadBytes];
        var streaming = false;
        var last = Stopwatch.GetTimestamp();
        while (!_stop)
        {
            var now = Stopwatch.GetTimestamp();
            var started = !streaming && Volatile.Read(ref _streamStart) is > 0;
            if (started)
            {
                streaming = true;
                for (var i = 0; i < _players.Count; i++) _nextSend[i] = _streamStart + (long)(_phase[i] * _period);
            }
            if (streaming && !_pingPong) SendDue(now, payload);
            var elapsedMs = (float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            foreach (var player in _players)
            {
                player.Receive();
                if (_pingPong && (player.TakeReply() || started)) SendOne(player, payload);
                player.Transmit(elapsedMs);
            }
            if (_pingPong) Thread.Yield();
            else Thread.Sleep(1);
        }
    }

    private void SendDue(long now, byte[] payload)
    {
        for (var i = 0; i < _players.Count; i++)
        {
            if (now < _nextSend[i]) continue;
            SendOne(_players[i], payload);
            // A thread that fell behind skips ticks rather than bursting to catch up.
            _nextSend[i] = Math.Max(_nextSend[i] + _period, now);
        }
    }

    private void SendOne(IBenchPlayer player, byte[] payload)
    {
        Payload.Stamp(payload);
        player.Send(payload);
        if (Sink.Measuring) Sent++;
    }
}
