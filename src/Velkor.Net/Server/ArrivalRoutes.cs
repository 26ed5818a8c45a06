using System.Collections.Concurrent;

namespace Velkor.Net;

/// <summary>
/// The server's side of taking messages on arrival: one <see cref="ArrivalRoute"/> per open
/// connection, made when the transport reports it and dropped when the lobby forgets it. A
/// message of a connection seated in a room goes straight to its worker, which runs at once on
/// the arriving thread when it is idle, as a bare relay would answer; anything else takes the way through the lobby.
/// </summary>
internal sealed class ArrivalRoutes(INetClock clock) : IArrivalSink
{
    private readonly ConcurrentDictionary<int, ArrivalRoute> _routes = new();

    public void Opened(int connectionId) => _routes[connectionId] = new ArrivalRoute(clock);

    public bool TryTake(int connectionId, ReadOnlySpan<byte> data)
    {
        if (!_routes.TryGetValue(connectionId, out var route) || !route.TryTake(data, out var worker)) return false;
        worker!.RunOrWake();
        return true;
    }

    /// <summary>The route of a connection the lobby accepts; none when it opened before the server listened for arrivals.</summary>
    public ArrivalRoute? Of(int connectionId) => _routes.GetValueOrDefault(connectionId);

    public void Forget(int connectionId)
    {
        if (_routes.TryRemove(connectionId, out var route)) route.Close();
    }
}
