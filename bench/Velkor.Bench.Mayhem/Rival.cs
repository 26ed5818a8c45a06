using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Time;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Bench.Mayhem;

/// <summary>
/// Another player of the room: its own world with a floor and its own client, joining the game
/// client's room, marking the arena loaded, creating its car as a networked object of a catalogue
/// template and driving it once the round is on. Its world streams the car at the game's rates
/// through the same session code as the game, so the game client receives real state streams.
/// </summary>
public sealed class Rival : IDisposable
{
    private readonly int _place;
    private readonly string _template;
    private readonly int _color;
    private RingDriver? _driver;
    private bool _creatingOwnCar;

    public Rival(int place, CatalogueEntry entry, IClientTransport transport, INetClock clock, ITimeSource time, string endpoint)
    {
        _place = place;
        _template = entry.Set.multiplayerPrefabName;
        _color = place % Math.Max(1, entry.Set.colorSet.Count);
        World = new World(time);
        RivalCar.Register(World, VehicleCatalogue.Shipped.Select(e => e.Set.multiplayerPrefabName), () => _creatingOwnCar);
        var floor = World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        Client = new NetClient(transport, clock, new ClientSettings { Endpoint = endpoint }) { NickName = $"Rival {place}" };
        NetworkSession.Of(World).Attach(Client);
        Client.Connect("eu");
    }

    public World World { get; }

    public NetClient Client { get; }

    public bool OnMaster => Client.State == ClientState.ConnectedToMaster;

    public bool InRoom => Client.InRoom;

    public SceneObject? Car { get; private set; }

    /// <summary>One frame of this player's world, which services its client and sends its streams.</summary>
    public void Step() => World.RunFrame();

    public void Join(string room) => Client.JoinOrCreateRoom(room, new RoomOptions { MaxPlayers = RingCourse.Places });

    /// <summary>What a player does once its arena is loaded: says so, and creates its car at its place.</summary>
    public void EnterArena()
    {
        Client.SetPlayerProperties(Client.LocalPlayer.ActorNumber, new PropertyTable { [ModeController.SceneLoadedKey] = true });
        var (position, rotation) = RingCourse.Start(_place, RivalCar.RestHeight);
        // The session builds the car here before it returns.
        _creatingOwnCar = true;
        Car = NetworkSession.Of(World).Instantiate(_template, position, rotation, [_color]);
        _creatingOwnCar = false;
        _driver = Car?.GetComponent<RingDriver>();
    }

    public void Drive()
    {
        if (_driver is not null) _driver.Driving = true;
    }

    public void Dispose()
    {
        World.Dispose();
        Client.Dispose();
    }
}
