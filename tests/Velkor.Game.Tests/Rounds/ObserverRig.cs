using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Game.Tests.Core;
using Velkor.Game.Tests.Presentation;
using Velkor.Game.Tests.Vehicles;
using Velkor.Net;
using Velkor.Overlays;

namespace Velkor.Game.Tests.Rounds;

/// <summary>
/// A room of <c>players</c> with the game client at a chosen actor number and plain clients as
/// the others, in the Mayhem arena (its overview camera, the scene proxy) with a minimap and an
/// arena's spectator, on the loopback rig's hand-stepped clocks. Nobody has a vehicle until
/// <see cref="Spawn"/>. Tear-down checks that the spectator left the flags cleared and no
/// handler on the bus.
/// </summary>
internal sealed class ObserverRig : IDisposable
{
    private readonly Dictionary<int, NetClient> _clients = [];

    public ObserverRig(int players, int localActor, GameMode mode = GameMode.Mayhem)
    {
        Vehicles = new VehicleRig(mode, arena: ArenaScenes.BuildMayhemPlace);
        for (var actor = 1; actor <= players; actor++)
        {
            if (actor == localActor) Rig.JoinGame();
            else _clients[actor] = Rig.JoinOther($"p{actor}");
        }
        Rig.Settle();
        Assert.Equal(localActor, Rig.LocalActor);
        Map = MinimapHud.Add(World.CreateObject("HUD"), ModeColors.MayhemRed, MinimapHud.MayhemReach);
        Spectator = ObserverPage.Add(World, ModeColors.MayhemRed);
        Rig.Pump();
    }

    public VehicleRig Vehicles { get; }

    public RelayRig Rig => Vehicles.Rig;

    public World World => Vehicles.World;

    public Minimap Map { get; }

    public ObserverPage.Parts Spectator { get; }

    public ObserverCameraManager Manager => Spectator.Manager;

    public int Watched => Manager.CurrentObservedActorNumber;

    /// <summary>Each actor's current vehicle on the game client.</summary>
    public Dictionary<int, SceneObject> Cars { get; } = [];

    public NetClient Client(int actor) => _clients[actor];

    /// <summary>The actor's vehicle, made by its owner and settled on every client; a later one replaces the earlier.</summary>
    public SceneObject Spawn(int actor)
    {
        var at = new Vector3(actor * 12, 0, 0);
        var car = actor == Rig.LocalActor ? Vehicles.SpawnOwn(at: at) : Vehicles.SpawnOf(_clients[actor], at: at);
        Cars[actor] = car;
        return car;
    }

    /// <summary>The owner takes the actor's vehicle away.</summary>
    public void Remove(int actor)
    {
        var car = Cars[actor];
        var removed = actor == Rig.LocalActor
            ? Vehicles.Session.Destroy(car)
            : _clients[actor].Destroy(car.GetComponent<Velkor.Networking.NetworkView>()!.ViewId);
        Assert.True(removed);
        Rig.Settle();
        Cars.Remove(actor);
    }

    /// <summary>Spectating begins, and a frame passes so that its page is up.</summary>
    public void Enter()
    {
        LocalEvents.RaiseEnterObserverMode();
        Rig.Pump();
    }

    public void Next() => Assert.True(Spectator.Next.Press());

    public void Previous() => Assert.True(Spectator.Previous.Press());

    public void Run(double seconds) => Rig.PumpFor(seconds);

    /// <summary>The one camera on (with its listener), wherever it is.</summary>
    public Camera View => CameraRig.TheViewOf(World);

    public Camera ArenaCamera => World.FindAll<FallbackCamera>(includeInactive: true).Single().GetComponent<Camera>()!;

    public Camera GameplayCameraOf(int actor) => CameraRig.CameraOf(Cars[actor], 0);

    public static SceneObject PivotOf(SceneObject car) => car.Transform.Find(VehicleParts.HudPivot)!.Owner;

    /// <summary>The view, the flags and the minimap all on <paramref name="actor"/>; its marker anchor hidden.</summary>
    public void AssertWatching(int actor)
    {
        Assert.Equal(actor, Watched);
        Assert.Equal((true, actor), (ObserverCameraManager.IsObserverModeStatic, ObserverCameraManager.CurrentObservedActorStatic));
        Assert.Same(GameplayCameraOf(actor), View);
        Assert.Same(Cars[actor].Transform, Map.Target);
        Assert.False(PivotOf(Cars[actor]).ActiveSelf);
    }

    public void Dispose()
    {
        Vehicles.Dispose();
        Assert.Equal((false, ObserverCameraManager.NoObservedActor), (ObserverCameraManager.IsObserverModeStatic, ObserverCameraManager.CurrentObservedActorStatic));
        RoundStatics.AssertNoHandlers();
    }
}
