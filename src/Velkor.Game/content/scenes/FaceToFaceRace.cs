using Velkor.Engine;

namespace Velkor;

/// <summary>
/// The race on the FaceToFace track as a designer sets it up: the race tracker over the track's
/// gates and progress points, showing its place and status on the HUD; the change of car at the
/// checkpoints through a list of catalogue cars, with the swap burst; the respawn volumes; and
/// the run-off past the finish where the camera stays behind.
/// </summary>
internal static class FaceToFaceRace
{
    public const string TrackerName = "Race Tracker";
    public const string SwitcherName = "Checkpoint Vehicle Switcher";

    /// <summary>The cars handed out at the checkpoints, in order: a light sports car, an SUV, a quick sports car and a heavy one.</summary>
    public static readonly string[] SwitcherVehicles = ["Vehicle_Comet", "Vehicle_Ranger", "Vehicle_Vortex", "Vehicle_Bulwark"];

    public static PathTracking Add(World world, FaceToFaceTrack.Gates gates, FaceToFaceHud.RaceLabels labels)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(gates);
        ArgumentNullException.ThrowIfNull(labels);
        var obj = world.CreateObject(TrackerName);
        obj.SetActive(false);
        var tracker = obj.AddComponent<PathTracking>();
        tracker.upperCheckPoint = gates.Upper;
        tracker.lowerCheckPoint = gates.Lower;
        tracker.finishCheckPoint = gates.Finish;
        tracker.ProgressPointsContainer = gates.ProgressPoints;
        tracker.totalCheckpointsEnum = PathTracking.OddCheckpoints.Three;
        tracker.statusTitleText = labels.StatusTitle;
        tracker.statusValueText = labels.StatusValue;
        tracker.playerPlaceText = labels.Place;
        obj.SetActive(true);

        var switcher = world.CreateObject(SwitcherName).AddComponent<FaceToFaceVehicleSwitcher>();
        switcher.vehicles = [.. SwitcherVehicles.Select(name => VehicleCatalogue.Shipped.First(e => e.Set.multiplayerPrefabName == name).Set)];
        switcher.transformationEffectPrefab = SwapBurst.TemplateName;
        switcher.defaultVehicle = VehicleCatalogue.DefaultVehicle;

        FaceToFaceTrack.RespawnVolumes(world, tracker, gates);
        FaceToFaceTrack.RunOff(world);
        return tracker;
    }
}
