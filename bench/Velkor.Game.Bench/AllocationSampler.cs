using System.Diagnostics.Tracing;

namespace Velkor.Game.Bench;

/// <summary>
/// Names what the measured frames allocate: the runtime reports one allocation in about every
/// 100 KB with its type, and the samples whose time falls inside a game frame are kept by type.
/// It has costs of its own, so its runs are for finding allocations, not for timing frames.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const int AllocationTickEvent = 10;
    private const long GcKeyword = 0x1;

    private readonly Lock _gate = new();
    private readonly List<(long Ticks, string Type, long Bytes)> _samples = [];
    private readonly List<(long Start, long End)> _frames = new(1 << 16);

    /// <summary>Marks one game frame, in the clock the runtime stamps its events with.</summary>
    public void AddFrame(long startTicks, long endTicks)
    {
        if (_frames.Count < _frames.Capacity) _frames.Add((startTicks, endTicks));
    }

    /// <summary>Sampled bytes and samples by type for samples taken inside game frames, most first.</summary>
    public List<(string Type, long Bytes, int Samples)> InFrames()
    {
        lock (_gate)
        {
            return _samples.Where(s => InsideFrame(s.Ticks))
                .GroupBy(s => s.Type)
                .Select(g => (g.Key, g.Sum(s => s.Bytes), g.Count()))
                .OrderByDescending(t => t.Item2)
                .ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != AllocationTickEvent || e.PayloadNames is not { } names || e.Payload is not { } payload) return;
        var type = names.IndexOf("TypeName") is var t and >= 0 ? payload[t] as string ?? "?" : "?";
        var bytes = names.IndexOf("AllocationAmount64") is var b and >= 0 && payload[b] is ulong amount ? (long)amount : 0;
        lock (_gate) _samples.Add((e.TimeStamp.ToUniversalTime().Ticks, type, bytes));
    }

    private bool InsideFrame(long ticks)
    {
        var (low, high) = (0, _frames.Count - 1);
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var (start, end) = _frames[middle];
            if (ticks < start) high = middle - 1;
            else if (ticks > end) low = middle + 1;
            else return true;
        }
        return false;
    }
}
