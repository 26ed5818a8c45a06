/*
 * Sends one snapshot of the vehicle controller's state per stream write and hands each snapshot
 * read back to the local controller. Creation looks up the network view and the controller, then
 * waits until the controller is initialised. That moment marks the controller as remote or not and
 * opens the gate that both stream methods check, so nothing is written or applied earlier.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Networking;
using Velkor.VehiclePhysics;

/// <summary>
/// Streams the driver's fifteen values (inputs, gear, lights, engine speed) from a vehicle's
/// owner to its copies, so that a copy's wheels, engine sound and lights behave like the owner's.
/// On the player's own vehicle it hides the HUD marker anchor and the player tag.
/// </summary>
public sealed class PhotonMultiplayerVehicle : Behaviour, IStreamObserver
{
    public const string HUD = "HUD Element Pivot";
    public const string Billboard = "PlayerBillboardCanvas";

    private NetworkView? _photonView;
    private VehicleController? _vehicleController;
    private VehicleMultiplayerState _mpState;
    /// <summary>
    /// Set once and never cleared. It stays false when the object has no controller, which keeps
    /// both stream methods idle.
    /// </summary>
    private bool _vehicleInitialized;

    protected override void OnCreate()
    {
        _photonView = GetComponent<NetworkView>();
        if (_photonView is { IsMine: true })
        {
            HideChild(HUD);
            HideChild(Billboard);
        }
        _vehicleController = GetComponent<VehicleController>();
        if (_vehicleController is null) return;
        // The controller may already be initialised at this point, so its flag is checked before
        // relying on the event.
        if (_vehicleController.IsInitialized) OnVehicleInitialized();
        else _vehicleController.Initialized += OnVehicleInitialized;
    }

    protected override void OnDestroyed()
    {
        // Removing a handler that was never added does nothing in C#, so this also suits the path
        // that called it directly.
        if (_vehicleController is not null) _vehicleController.Initialized -= OnVehicleInitialized;
    }

    public void OnSerialize(StateWriter writer)
    {
        if (!_vehicleInitialized || !_vehicleController.IsAlive()) return;
        _mpState = _vehicleController.GetMultiplayerState();
        // Order and types must mirror OnDeserialize: one int, five floats, one int, eight bools.
        writer.WriteInt(_mpState.LightState);
        writer.WriteFloat(_mpState.EngineAngularVelocity);
        writer.WriteFloat(_mpState.Steering);
        writer.WriteFloat(_mpState.Throttle);
        writer.WriteFloat(_mpState.Clutch);
        writer.WriteFloat(_mpState.Handbrake);
        writer.WriteInt(_mpState.GearToShiftInto);
        writer.WriteBool(_mpState.ShiftUp);
        writer.WriteBool(_mpState.ShiftDown);
        writer.WriteBool(_mpState.TrailerAttachDetach);
        writer.WriteBool(_mpState.Horn);
        writer.WriteBool(_mpState.EngineStartStop);
        writer.WriteBool(_mpState.CruiseControl);
        writer.WriteBool(_mpState.Boost);
        writer.WriteBool(_mpState.FlipOver);
    }

    public void OnDeserialize(StateReader reader)
    {
        if (!_vehicleInitialized || !_vehicleController.IsAlive()) return;
        // An object initialiser runs its assignments from top to bottom, so their order here is
        // the read order. Swapping Steering and Throttle would still compile, but each would
        // receive the other's value.
        _mpState = new VehicleMultiplayerState
        {
            LightState = reader.ReadInt(),
            EngineAngularVelocity = reader.ReadFloat(),
            Steering = reader.ReadFloat(),
            Throttle = reader.ReadFloat(),
            Clutch = reader.ReadFloat(),
            Handbrake = reader.ReadFloat(),
            GearToShiftInto = reader.ReadInt(),
            ShiftUp = reader.ReadBool(),
            ShiftDown = reader.ReadBool(),
            TrailerAttachDetach = reader.ReadBool(),
            Horn = reader.ReadBool(),
            EngineStartStop = reader.ReadBool(),
            CruiseControl = reader.ReadBool(),
            Boost = reader.ReadBool(),
            FlipOver = reader.ReadBool(),
        };
        _vehicleController.SetMultiplayerState(_mpState);
    }

    private void OnVehicleInitialized()
    {
        _vehicleInitialized = true;
        // A missing view also fails the pattern, so a vehicle without one is marked remote.
        if (_vehicleController is not null) _vehicleController.IsRemote = _photonView is not { IsMine: true };
    }

    private void HideChild(string childName)
    {
        if (Transform.Find(childName) is { } child) child.Owner.SetActive(false);
        else Log.Warning($"Child object '{childName}' not found.");
    }
}
