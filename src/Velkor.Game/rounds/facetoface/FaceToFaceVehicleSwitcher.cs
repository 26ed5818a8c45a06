using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The FaceToFace change of car: each time the local player's own car drives into the checkpoint
/// on the other side from its last change, it is replaced by the next model of a fixed list (in
/// order, wrapping round), at the same pose and speed, blinking invulnerable for a moment. The
/// first change comes at the first checkpoint; none after the round's end.
/// </summary>
public sealed class FaceToFaceVehicleSwitcher : NetworkBehaviour
{
    public const float SwapInvulnerabilitySeconds = 4;

    /// <summary>The models in the order they are handed out.</summary>
    public List<VehiclePrefabSet> vehicles = [];

    /// <summary>Template of the effect shown at each change; none shows nothing.</summary>
    public string? transformationEffectPrefab;

    /// <summary>The arena's default vehicle, made instead when the service refuses the next model.</summary>
    public VehiclePrefabSet? defaultVehicle;

    private int _currentVehicleIndex;
    private bool _hasSpawnedOnLower;
    private bool _hasSpawnedOnUpper;
    private bool _canSwitchVehicle = true;

    /// <summary>The index of the model the next change hands out.</summary>
    public int CurrentVehicleIndex => _currentVehicleIndex;

    protected override void OnEnable()
    {
        LocalEvents.RoundOver += OnRoundOver;
        PathTrackingTrigger.OnPathTriggerEntered += HandleTrigger;
    }

    protected override void OnDisable()
    {
        LocalEvents.RoundOver -= OnRoundOver;
        PathTrackingTrigger.OnPathTriggerEntered -= HandleTrigger;
    }

    public void OnRoundOver() => _canSwitchVehicle = false;

    // The switcher keeps its own side flags: the race tracker takes the same alternation, only the next checkpoint being active.
    private void HandleTrigger(SceneObject vehicle, PathTrackingTrigger.TriggerType type, int index, bool isLower)
    {
        if (type != PathTrackingTrigger.TriggerType.CheckPoint || !_canSwitchVehicle) return;
        if (isLower)
        {
            if (_hasSpawnedOnLower) return;
            TrySpawn(vehicle);
            (_hasSpawnedOnLower, _hasSpawnedOnUpper) = (true, false);
        }
        else
        {
            if (_hasSpawnedOnUpper) return;
            TrySpawn(vehicle);
            (_hasSpawnedOnUpper, _hasSpawnedOnLower) = (true, false);
        }
    }

    /// <summary>
    /// Replaces <paramref name="old"/>, this client's own car, by the next model of the list. A
    /// model that cannot be made now leaves the player the car it has.
    /// </summary>
    public void TrySpawn(SceneObject old)
    {
        if (!old.IsAlive() || old.GetComponent<NetworkView>() is not { IsMine: true, IsNetworkDestroyed: false } view || vehicles.Count == 0) return;
        var model = vehicles[_currentVehicleIndex];
        _currentVehicleIndex = (_currentVehicleIndex + 1) % vehicles.Count;
        var template = model.multiplayerPrefabName;
        if (!VehicleReplacement.CanMake(Session, template))
        {
            Log.Warning($"[FaceToFaceVehicleSwitcher] Vehicle {view.ViewId} is kept: '{template}' cannot be made now.");
            return;
        }
        // The true in slot 1 starts the new car with its wheels invulnerable.
        VehicleReplacement.Replace(Session, old,
            new VehicleReplacement.Change(template, true, defaultVehicle, transformationEffectPrefab, SwapInvulnerabilitySeconds, nameof(FaceToFaceVehicleSwitcher)));
    }
}
