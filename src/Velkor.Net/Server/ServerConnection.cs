namespace Velkor.Net;

/// <summary>What the server knows of one connected client.</summary>
internal sealed class ServerConnection(int id, double now)
{
    public int Id { get; } = id;
    public double OpenedAt { get; } = now;
    public double LastHeard { get; set; } = now;

    /// <summary>Set by the hello: until then the connection is pending and holds no player slot.</summary>
    public RegionLobby? Region { get; set; }

    public bool SaidHello => Region is not null;
    public bool InLobby { get; set; }
    public string Nickname { get; set; } = "";
    public PropertyTable Properties { get; set; } = new();
    public int PropertyBytes { get; set; }
    public ServerRoom? Room { get; set; }
    public int ActorNumber { get; set; }

    public string Describe() => Room is null ? $"connection {Id}" : $"connection {Id} (actor {ActorNumber} in '{Room.Name}')";
}
