namespace Velkor.Net.Bench;

internal sealed record RunResult(string Name, double DeliveredPerSecond, double SentPerSecond, double P50Ms, double P99Ms, double MaxBucketMs, double GcPauseMs, int Gen0Collections, int Gen2Collections, double AllocatedMbPerSecond);
