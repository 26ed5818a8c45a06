using Velkor.Engine;

namespace Velkor;

/// <summary>Builds the objects that carry the core online services of the main menu.</summary>
public static class CoreServices
{
    /// <summary>
    /// The remote configuration object: the matchmaking limits (<see cref="RCService"/>), the
    /// update and maintenance gate wired to <paramref name="screens"/>, and the dependency check.
    /// </summary>
    public static SceneObject AddRemoteConfig(World world, MenuGateScreens screens)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(screens);
        var obj = world.CreateObject("RemoteConfig");
        // Built inactive so the gate sees its screens at creation, in a scene build or not.
        obj.SetActive(false);
        obj.AddComponent<RCService>();
        var gate = obj.AddComponent<Firebase_RemoteConfig>();
        gate.updateCanvas = screens.UpdateCanvas;
        gate.maintenanceCanvas = screens.MaintenanceCanvas;
        gate.updateButton = screens.UpdateButton;
        obj.AddComponent<FirebaseInitializer>();
        obj.SetActive(true);
        return obj;
    }

    /// <summary>The master heartbeat; it lives across scene loads, and a copy made on a later menu load removes itself.</summary>
    public static SceneObject AddHeartbeat(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject("HeartbeatMonitor");
        obj.AddComponent<HeartbeatMonitor>();
        return obj;
    }
}
