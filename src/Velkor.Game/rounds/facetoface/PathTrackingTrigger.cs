using Velkor;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Networking;

/// <summary>
/// A volume of the FaceToFace track — a progress point, a checkpoint or the finish — that
/// reports the local player's own vehicle driving into it. Only the vehicle's body counts, so
/// a car is reported once per entry, not once per wheel.
/// </summary>
public sealed class PathTrackingTrigger : Behaviour, ITriggerHandler
{
    public const string BodyColliderName = VehicleParts.Body;

    public enum TriggerType
    {
        ProgressPoint = 0,
        CheckPoint = 1,
        Finish = 2,
    }

    public TriggerType triggerType;

    /// <summary>A progress point's place along the chain, from 0 at the lower end.</summary>
    public int progressPointIndex;

    /// <summary>For a checkpoint: it is the lower one.</summary>
    public bool lowerCheckPoint;

    /// <summary>The local player's own vehicle entered a volume: the vehicle, the volume's type, index and side.</summary>
    public static event Action<SceneObject, TriggerType, int, bool>? OnPathTriggerEntered;

    public void OnTriggerEnter(Collider other)
    {
        if (!string.Equals(other.Owner.Name, BodyColliderName, StringComparison.Ordinal)) return;
        if (other.Transform.Parent?.Owner is not { } vehicle || vehicle.GetComponent<NetworkView>() is not { IsMine: true }) return;
        Raise(vehicle, triggerType);
    }

    public void HandleProgressPointTrigger(SceneObject vehicle) => Raise(vehicle, TriggerType.ProgressPoint);

    public void HandleCheckPointTrigger(SceneObject vehicle) => Raise(vehicle, TriggerType.CheckPoint);

    public void HandleFinishTrigger(SceneObject vehicle) => Raise(vehicle, TriggerType.Finish);

    private void Raise(SceneObject vehicle, TriggerType type) =>
        HandlerInvoker.Invoke(OnPathTriggerEntered, nameof(OnPathTriggerEntered),
            h => ((Action<SceneObject, TriggerType, int, bool>)h)(vehicle, type, progressPointIndex, lowerCheckPoint));
}
