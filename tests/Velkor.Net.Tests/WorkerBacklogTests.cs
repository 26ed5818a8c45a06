/*
 * Fills a room worker's queue through Post while nothing runs it, then drains it with RunPending
 * on the test thread, so the backlog at each step is exact. The constructor puts a streamer and a
 * watcher in one room and sets the limit to 4. Results are read from the messages the scripted
 * transport recorded and from the log.
 */
namespace Velkor.Net.Tests;

/// <summary>A room worker that falls behind: past its bound it sheds streams, never anything reliable, and says so now and then.</summary>
public class WorkerBacklogTests
{
    private const int StreamerView = 1001;

    private readonly ScriptedServerTransport _transport = new();
    private readonly ManualClock _clock = new(100);
    private readonly List<string> _log = [];
    private readonly ClientMessages _messages = new(CodecLimits.Default);
    private readonly RoomWorker _worker;
    private readonly ServerConnection _streamer = new(1, 100);
    private readonly ServerConnection _watcher = new(2, 100);

    public WorkerBacklogTests()
    {
        _worker = new RoomWorker(1, _transport, _clock, new ServerSettings { WorkerBacklogLimit = 4 }, new DelegateNetLog(_log.Add), _ => { }, new WakeSignal());
        var room = new ServerRoom("eu", "r", new RoomOptions { MaxPlayers = 4 });
        var request = new EnterRequest(EnterMode.JoinOrCreate, "r", new RoomOptions { MaxPlayers = 4 }, new PropertyTable());
        _worker.Post(new WorkItem(WorkItemKind.Enter, _streamer, Room: room, Request: request, Created: true));
        _worker.Post(new WorkItem(WorkItemKind.Enter, _watcher, Room: room, Request: request));
        _worker.RunPending();
        // Drops what entering the room sent, so that the tests see just their own traffic.
        _transport.Sent.Clear();
    }

    [Fact]
    public void Past_its_bound_a_stalled_worker_sheds_streams_and_keeps_every_event_in_order()
    {
        // Nothing runs the worker while the streamer sends: its queue only grows.
        for (byte i = 0; i < 10; i++)
        {
            Post(Stream(i));
            Post(_messages.RaiseEvent(i, null, EventReceivers.Others, reliable: true, targets: null));
        }
        _worker.RunPending();

        var toWatcher = _transport.Sent.Where(s => s.Connection == _watcher.Id).Select(s => s.Message).ToList();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (byte)i), toWatcher.Where(m => m[0] == (byte)ServerOp.Event).Select(m => m[1]));
        // Stream 0, event 0, stream 1 and event 1 bring the queue to 4. From then on streams 2 to
        // 9 are shed, while events still go in beyond the limit.
        Assert.Equal([0, 1], toWatcher.Where(m => m[0] == (byte)ServerOp.Stream).Select(m => m[^1]));
        Assert.Equal(0, _worker.Backlog);
    }

    [Fact]
    public void What_was_shed_is_counted_and_reported_at_most_once_every_few_seconds()
    {
        for (byte i = 0; i < 12; i++) Post(Stream(i));
        _worker.RunPending();
        // Four of the twelve fit. The fifth is shed and reported at once, and the other seven are
        // counted in silence.
        Assert.Equal(["WARN Room worker 1 is 4 messages behind: shed 1 stream messages since the last report."], Warnings());

        _clock.Advance(ShedReport.IntervalSeconds - 1);
        for (byte i = 0; i < 6; i++) Post(Stream(i));
        Assert.Single(Warnings());

        _clock.Advance(1);
        Post(Stream(0));
        // Seven left over, two of the six sent after the drain, and this one make ten. The queue
        // still holds four because nothing has run since.
        Assert.Equal("WARN Room worker 1 is 4 messages behind: shed 10 stream messages since the last report.", Warnings()[^1]);
        Assert.Equal(2, Warnings().Count);
    }

    private void Post(ReadOnlySpan<byte> message) => _worker.Post(new WorkItem(WorkItemKind.Message, _streamer, PooledMessage.Copy(message)));

    /// <summary>
    /// The marker ends up as the last byte of the message, which is how a test tells the streams
    /// apart.
    /// </summary>
    private byte[] Stream(byte marker) => _messages.Stream(StreamerView, 0, new[] { marker }).ToArray();

    private List<string> Warnings() => [.. _log.Where(l => l.StartsWith("WARN", StringComparison.Ordinal))];
}
