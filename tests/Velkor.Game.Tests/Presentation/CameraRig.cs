using System.Reflection;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Rendering;
using Velkor.Game.Tests.Vehicles;
using Velkor.Net;

namespace Velkor.Game.Tests.Presentation;

/// <summary>
/// The Mayhem arena (with its overview camera) started as the game starts a scene, the test
/// vehicles, and the game client in a room with plain clients. Counts the camera changes
/// announced and checks on disposal that no rig left a handler on the bus.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    private static readonly string[] RigEvents = [nameof(LocalEvents.SetCamera), nameof(LocalEvents.ToggleCinematicCamera)];

    private readonly Delegate[][] _handlersBefore = RigEvents.Select(HandlersOf).ToArray();

    public CameraRig(int others = 1)
    {
        Others = Vehicles.FillRoom(others);
        LocalEvents.CameraChanged += CountChange;
    }

    public VehicleRig Vehicles { get; } = new(arena: ArenaScenes.BuildMayhemPlace);

    public World World => Vehicles.World;

    public IReadOnlyList<NetClient> Others { get; }

    public int CameraChanges { get; private set; }

    /// <summary>The arena's own overview camera.</summary>
    public Camera ArenaCamera => World.FindAll<FallbackCamera>(includeInactive: true).Single().GetComponent<Camera>()!;

    public static CameraSwitcher SwitcherOf(SceneObject vehicle) => RigOf(vehicle).GetComponent<CameraSwitcher>()!;

    public static CinematicCamera ShotsOf(SceneObject vehicle) => RigOf(vehicle).GetComponent<CinematicCamera>()!;

    public static SceneObject RigOf(SceneObject vehicle) => vehicle.Transform.Find(VehicleParts.Cameras)!.Owner;

    public static Camera CameraOf(SceneObject vehicle, int index) => RigOf(vehicle).Transform.GetChild(index).Owner.GetComponent<Camera>()!;

    public Camera TheView() => TheViewOf(World);

    /// <summary>
    /// The one view: exactly one main camera on, exactly one listener on, the listener on the
    /// camera's own object and the one the audio system hears through.
    /// </summary>
    public static Camera TheViewOf(World world)
    {
        var camera = Assert.Single(world.FindAll<Camera>(), c => c.IsActiveAndEnabled && c.Owner.CompareTag(Tags.MainCamera));
        var listener = Assert.Single(world.FindAll<AudioListener>(), l => l.IsActiveAndEnabled);
        Assert.Same(camera.Owner, listener.Owner);
        Assert.Same(listener, world.GetSystem<AudioSystem>().Listener);
        Assert.Same(camera, world.MainCamera());
        return camera;
    }

    public void Dispose()
    {
        LocalEvents.CameraChanged -= CountChange;
        Vehicles.Dispose();
        for (var i = 0; i < RigEvents.Length; i++)
            Assert.True(_handlersBefore[i].SequenceEqual(HandlersOf(RigEvents[i])), $"LocalEvents.{RigEvents[i]} kept a handler after tear-down");
    }

    private void CountChange() => CameraChanges++;

    private static Delegate[] HandlersOf(string eventName) =>
        (typeof(LocalEvents).GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null) as Delegate)?.GetInvocationList() ?? [];
}
