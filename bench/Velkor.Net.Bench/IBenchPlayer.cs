namespace Velkor.Net.Bench;

/// <summary>One simulated player: connects, pumps its socket when its thread says so, and streams or pings payloads.</summary>
internal interface IBenchPlayer : IDisposable
{
    /// <summary>Connected and placed in its room, ready to send.</summary>
    bool Ready { get; }

    /// <summary>Handles what arrived, handing payloads to the thread's sink.</summary>
    void Receive();

    /// <summary>True once after a payload came back (ping-pong), so the thread sends the next.</summary>
    bool TakeReply();

    /// <summary>Sends what is queued and runs the socket's timers.</summary>
    void Transmit(float elapsedMs);

    void Send(ReadOnlySpan<byte> payload);
}
