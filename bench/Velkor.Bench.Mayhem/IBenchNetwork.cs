using Velkor.Engine.Time;
using Velkor.Net;

namespace Velkor.Bench.Mayhem;

/// <summary>
/// How the game client and the rivals reach the service, and how time passes between frames:
/// <see cref="LoopbackNetwork"/> steps an in-memory network and hand-driven clocks, frames back
/// to back; <see cref="UdpNetwork"/> goes through the real service over UDP on wall-clock time,
/// frames paced at the game's rate.
/// </summary>
public interface IBenchNetwork : IDisposable
{
    string Name { get; }

    ITimeSource Time { get; }

    INetClock Clock { get; }

    string GameEndpoint { get; }

    IClientTransport CreateGameTransport();

    /// <summary>A rival's link; returns the endpoint it connects to.</summary>
    (IClientTransport Transport, string Endpoint) CreateRivalTransport();

    /// <summary>What the game client's own link has carried so far, where it is counted.</summary>
    LinkCount? GameLink { get; }

    /// <summary>Before anybody's frame: the in-memory server takes what arrived.</summary>
    void BeforeFrame();

    /// <summary>After everybody's frame: messages move on and time passes by one frame.</summary>
    void AfterFrame();
}
