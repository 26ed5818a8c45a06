namespace Velkor.Net;

/// <summary>One in-memory link between a client transport and a server transport.</summary>
internal sealed class LoopbackConnection(int id, LoopbackClientTransport client, LoopbackServerTransport server, int latencySteps)
{
    public int Id { get; } = id;
    public LoopbackClientTransport Client { get; } = client;
    public LoopbackServerTransport Server { get; } = server;
    public int LatencySteps { get; } = latencySteps;
    public bool Open { get; set; } = true;
}
