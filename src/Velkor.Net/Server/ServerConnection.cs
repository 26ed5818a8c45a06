namespace Velkor.Net;

/// <summary>
/// What the server knows of one connected client. The lobby's thread owns it while it is outside
/// any room; once routed to a room, its room state belongs to that room's worker, and the two
/// hand it over only through their queues, so each side sees the other's writes.
/// </summary>
internal sealed class ServerConnection(int id, double now)
{
    private double _lastHeard = now;

    public int Id { get; } = id;
    public double OpenedAt { get; } = now;

    /// <summary>Written by the lobby on every message; read by a worker judging whether a master went silent.</summary>
    public double LastHeard
    {
        get => Volatile.Read(ref _lastHeard);
        set => Volatile.Write(ref _lastHeard, value);
    }

    /// <summary>Set by the hello: until then the connection is pending and holds no player slot.</summary>
    public RegionLobby? Region { get; set; }

    public bool SaidHello => Region is not null;
    public bool InLobby { get; set; }
    public string Nickname { get; set; } = "";
    public PropertyTable Properties { get; set; } = new();
    public int PropertyBytes { get; set; }
    public ServerRoom? Room { get; set; }
    public int ActorNumber { get; set; }

    /// <summary>The lobby's: the room whose worker gets this connection's messages, from its entry until the worker releases it.</summary>
    public LobbyRoom? Route { get; set; }

    /// <summary>
    /// The lobby's: an entry or a leave is with the worker, whose answer decides who handles what
    /// the client sent next; until it comes, those messages wait in <see cref="Held"/>, in order.
    /// </summary>
    public bool AwaitingWorker { get; set; }

    public Queue<PooledMessage>? Held { get; set; }

    /// <summary>The lobby's: the way this connection's messages take as they arrive, when the transport offers them on arrival.</summary>
    public ArrivalRoute? Arrival { get; set; }

    /// <summary>The worker's: closed by the worker for a fault; what was still queued for it is dropped.</summary>
    public bool Kicked { get; set; }

    public string Describe() => Room is null ? $"connection {Id}" : $"connection {Id} (actor {ActorNumber} in '{Room.Name}')";
}
