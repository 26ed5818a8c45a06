using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Each arena's round controller: one object with the room's network view, the mode's HUD and
/// countdown, and the mode controller set up as a designer would, with the round lengths of
/// <see cref="RoundTimings.Current"/>.
/// </summary>
public static class RoundControllers
{
    public const string ObjectName = "Round Controller";
    public const string SafeZoneName = "Safe Zone";
    public const string SwapZoneName = "Vehicle Switcher";

    /// <summary>The safe zone's full size: a column this wide (and as tall) round the arena's middle.</summary>
    public const float SafeZoneSize = 40;

    /// <summary>
    /// The zone's middle stands at the height of a car's middle: it shrinks in every direction,
    /// and a car at its very centre then stays inside to the end of the shrink.
    /// </summary>
    public const float SafeZoneHeight = 0.7f;

    public static MayhemCore AddMayhem(World world, Vector3 swapZoneAt, params Vector3[] swapPads)
    {
        var obj = NewController(world);
        var ui = RoundHuds.AddMayhem(obj);
        var core = obj.AddComponent<MayhemCore>();
        var timings = RoundTimings.Current;
        core._countdown = ui.Countdown;
        core._freePhaseSeconds = timings.MayhemFreeSeconds;
        core._spawnPhaseSeconds = timings.MayhemSpawnSeconds;
        core._suddenDeathZone = SafeZone(world);
        core._suddenDeathZoneShrinkSpeed = SafeZoneSize / timings.MayhemShrinkSeconds;
        core.vehicleSwitcher = SwapZone.Build(world, swapZoneAt, swapPads);
        obj.SetActive(true);
        return core;
    }

    /// <summary>The FaceToFace controller with its HUD, and the race on the track's <paramref name="gates"/>: tracker, change of car and respawn volumes.</summary>
    public static FaceToFaceCore AddFaceToFace(World world, FaceToFaceTrack.Gates gates)
    {
        ArgumentNullException.ThrowIfNull(gates);
        var obj = NewController(world);
        var ui = RoundHuds.AddFaceToFace(obj);
        var core = obj.AddComponent<FaceToFaceCore>();
        core._countdown = ui.Countdown;
        core.raceDuration = RoundTimings.Current.RaceSeconds;
        obj.SetActive(true);
        FaceToFaceRace.Add(world, gates, FaceToFaceHud.LabelsOf(obj));
        return core;
    }

    public static ColorDashCore AddColorDash(World world)
    {
        var obj = NewController(world);
        var ui = RoundHuds.AddColorDash(obj);
        var core = obj.AddComponent<ColorDashCore>();
        core.InitCountdown = ui.Countdown;
        obj.SetActive(true);
        return core;
    }

    // Built inactive and switched on once every field is set, as a designer's object would be,
    // so the controller finds its references at creation whether or not a scene is being built.
    private static SceneObject NewController(World world)
    {
        var obj = world.CreateObject(ObjectName);
        obj.SetActive(false);
        obj.AddComponent<NetworkView>();
        return obj;
    }

    // A translucent column with a trigger of its own shape; hidden until the zone is announced.
    private static SceneObject SafeZone(World world)
    {
        var zone = world.CreateObject(SafeZoneName);
        zone.Transform.Position = new Vector3(0, SafeZoneHeight, 0);
        zone.Transform.LocalScale = new Vector3(SafeZoneSize);
        var mesh = MeshShapes.Cylinder(0.5f, 1, 48);
        var renderer = zone.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = new Material(SafeZoneName, new Color(1f, 0.32f, 0.22f, 0.22f)) { Emission = new Color(0.35f, 0.08f, 0.04f) };
        var trigger = zone.AddComponent<ConvexMeshCollider>();
        trigger.SetVertices(mesh.Vertices);
        trigger.IsTrigger = true;
        zone.AddComponent<SuddenDeathColliderReceiver>();
        return zone;
    }
}
