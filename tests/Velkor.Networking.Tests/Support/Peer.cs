using Velkor.Engine;
using Velkor.Engine.Time;
using Velkor.Net;

namespace Velkor.Networking.Tests.Support;

/// <summary>One game client of a test: its own world on a hand-stepped clock and its own network client.</summary>
internal sealed class Peer
{
    public Peer(string name, NetClient client)
    {
        Name = name;
        Client = client;
        World = new World(new ManualTimeSource());
        Session = NetworkSession.Of(World);
        Session.Attach(client);
    }

    public string Name { get; }

    public World World { get; }

    public NetClient Client { get; }

    public NetworkSession Session { get; }

    public List<string> Lines => World.GetSystem<Journal>().Lines;

    public int Actor => Client.LocalPlayer.ActorNumber;

    public T Add<T>(string objectName) where T : Component, new() => World.CreateObject(objectName).AddComponent<T>();
}
