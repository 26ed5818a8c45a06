using System.Reflection;
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

/// <summary>
/// What the rigs of game clients on one loopback network share: the network, its server, one
/// hand-stepped network clock and the pump round. A round: the server polls, the rig's clients
/// take their step (a world runs one frame, which pumps its client; a bare client services),
/// the network steps and the clock moves on by the frame step, so frame time and shared time
/// advance together. Tear-down fails the test on any error logged that it did not expect.
/// </summary>
internal abstract class LoopbackRig : IDisposable
{
    public const double StepSeconds = 0.02;
    public const string Endpoint = "server";

    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();

    protected LoopbackRig(bool withServer = true, int latencySteps = 0)
    {
        Loopback = new LoopbackNetwork(latencySteps);
        if (withServer) StartServer();
    }

    public ManualClock Clock { get; } = new(100);

    public LoopbackNetwork Loopback { get; }

    public NetServer? Server { get; private set; }

    public void StartServer() => Server = new NetServer(Loopback.CreateServer(Endpoint), Clock);

    public void StopServer()
    {
        Server?.Dispose();
        Server = null;
    }

    public void Pump(int rounds = 1) => Pump(rounds, StepClients);

    public void PumpUntil(Func<bool> condition, int maxRounds = 1000)
    {
        for (var i = 0; i < maxRounds; i++)
        {
            if (condition()) return;
            Pump();
        }
        Assert.Fail($"Condition not reached within {maxRounds} rounds.");
    }

    /// <summary>Enough rounds for every message in flight to arrive and be answered.</summary>
    public void Settle() => Pump(6);

    /// <summary>The client events that still have a handler attached.</summary>
    public static List<string> AttachedHandlers(NetClient client)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        return typeof(NetClient).GetEvents()
            .Where(e => typeof(NetClient).GetField(e.Name, flags)?.GetValue(client) is not null)
            .Select(e => e.Name)
            .ToList();
    }

    public void Dispose()
    {
        using (_errors) TearDown();
    }

    /// <summary>Tears the rig's worlds and clients down and checks that nothing was left behind.</summary>
    protected abstract void TearDown();

    /// <summary>The clients' part of one pump round.</summary>
    protected abstract void StepClients();

    protected void Pump(int rounds, Action stepClients)
    {
        for (var i = 0; i < rounds; i++)
        {
            Server?.Poll();
            stepClients();
            Loopback.Step();
            Clock.Advance(StepSeconds);
        }
    }

    protected NetClient NewClient(string nickname, ClientSettings? settings = null, INetLog? log = null) =>
        new(Loopback.CreateClient(), Clock, settings ?? new ClientSettings { Endpoint = Endpoint }, log) { NickName = nickname };

    protected void ConnectToMaster(NetClient client)
    {
        client.Connect("eu");
        PumpUntil(() => client.State == ClientState.ConnectedToMaster);
    }

    /// <summary>Takes a client (connecting it first unless it is on the master) into the room, created with room for 20 unless told otherwise.</summary>
    protected void EnterRoom(NetClient client, string room, RoomOptions? options = null)
    {
        if (client.State != ClientState.ConnectedToMaster) ConnectToMaster(client);
        client.JoinOrCreateRoom(room, options ?? new RoomOptions { MaxPlayers = 20 });
        PumpUntil(() => client.InRoom);
        Settle();
    }
}
