namespace Velkor.Net.Bench;

/// <summary>One simulated player: connects, pumps its socket when its thread says so, and streams payloads.</summary>
internal interface IBenchPlayer : IDisposable
{
    /// <summary>Connected and placed in its room, ready to stream.</summary>
    bool Ready { get; }

    /// <summary>Receives what arrived (handing payloads to the thread's sink) and sends what is queued.</summary>
    void Pump(float elapsedMs);

    void Send(ReadOnlySpan<byte> payload);
}
