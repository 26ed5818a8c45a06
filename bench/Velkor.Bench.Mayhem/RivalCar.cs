using Velkor.Engine;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.Bench.Mayhem;

/// <summary>
/// A rival's own car in the rival's world: a drivable vehicle with the game's two state streams
/// (rigid body, then driver values) and the children the driver stream hides on an owned car.
/// Registered under the catalogue's template names, so that the game client builds its real car
/// of that name as the copy. Other players' cars that reach a rival's world under those names
/// stay bare networked objects: a rival has nothing to show, and its car drives alone.
/// </summary>
public static class RivalCar
{
    /// <summary>How high above the floor the car is created: its wheels just touch it.</summary>
    public static float RestHeight => Settings.WheelRadius + Settings.SuspensionTravel - Settings.WheelMountHeight;

    private static VehicleSettings Settings => VehicleSettings.For(VehiclePreset.Sport);

    /// <summary>Registers every catalogue name; <paramref name="buildingOwn"/> tells the rival's own car from the others'.</summary>
    public static void Register(World world, IEnumerable<string> templateNames, Func<bool> buildingOwn)
    {
        foreach (var name in templateNames)
            world.Templates.Register(name, root =>
            {
                var view = root.AddComponent<NetworkView>();
                if (buildingOwn()) Build(root, view);
            });
    }

    private static void Build(SceneObject root, NetworkView view)
    {
        VehicleFactory.Build(root, Settings);
        root.CreateChild(PhotonMultiplayerVehicle.HUD);
        root.CreateChild(PhotonMultiplayerVehicle.Billboard);
        var driver = root.AddComponent<PhotonMultiplayerVehicle>();
        var body = root.AddComponent<VehicleNetworkSync>();
        view.SetObserved(body, driver);
        root.AddComponent<RingDriver>();
    }
}
