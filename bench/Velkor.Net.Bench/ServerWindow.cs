using System.Diagnostics;

namespace Velkor.Net.Bench;

/// <summary>What this process (the servers under test, its clients elsewhere) allocated and spent over a measured window.</summary>
internal readonly record struct ServerWindow(long Allocated, TimeSpan Cpu, long Started)
{
    public static ServerWindow Start() => new(GC.GetTotalAllocatedBytes(precise: true), Process.GetCurrentProcess().TotalProcessorTime, Stopwatch.GetTimestamp());

    /// <summary>Bytes allocated, CPU seconds and wall seconds since the start.</summary>
    public (long Bytes, double CpuSeconds, double Seconds) End() =>
        (GC.GetTotalAllocatedBytes(precise: true) - Allocated, (Process.GetCurrentProcess().TotalProcessorTime - Cpu).TotalSeconds, Stopwatch.GetElapsedTime(Started).TotalSeconds);
}
