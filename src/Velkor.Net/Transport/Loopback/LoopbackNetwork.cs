namespace Velkor.Net;

/// <summary>
/// An in-memory network for tests: servers are found by endpoint name, and a message sent with
/// a latency of N steps becomes receivable after N calls to <see cref="Step"/>. Unreliable
/// messages may be dropped with a seeded chance, so runs repeat exactly.
/// </summary>
public sealed class LoopbackNetwork
{
    private readonly Dictionary<string, LoopbackServerTransport> _servers = new(StringComparer.Ordinal);
    private readonly Random _random;
    private readonly double _unreliableLoss;
    private int _nextConnectionId = 1;

    public LoopbackNetwork(int latencySteps = 0, double unreliableLoss = 0, int seed = 1)
    {
        if (latencySteps < 0) throw new ArgumentOutOfRangeException(nameof(latencySteps));
        DefaultLatencySteps = latencySteps;
        _unreliableLoss = unreliableLoss;
        _random = new Random(seed);
    }

    internal object Gate { get; } = new();

    public int DefaultLatencySteps { get; }

    public long CurrentStep { get; private set; }

    public void Step()
    {
        lock (Gate) CurrentStep++;
    }

    public LoopbackServerTransport CreateServer(string endpoint)
    {
        lock (Gate)
        {
            if (_servers.ContainsKey(endpoint)) throw new InvalidOperationException($"Endpoint '{endpoint}' is taken.");
            var server = new LoopbackServerTransport(this, endpoint);
            _servers.Add(endpoint, server);
            return server;
        }
    }

    public LoopbackClientTransport CreateClient(int? latencySteps = null) => new(this, latencySteps ?? DefaultLatencySteps);

    internal LoopbackServerTransport? FindServer(string endpoint) => _servers.GetValueOrDefault(endpoint);

    internal void RemoveServer(string endpoint) => _servers.Remove(endpoint);

    internal int NextConnectionId() => _nextConnectionId++;

    internal bool Drops(Delivery delivery) => delivery == Delivery.UnreliableSequenced && _unreliableLoss > 0 && _random.NextDouble() < _unreliableLoss;
}
