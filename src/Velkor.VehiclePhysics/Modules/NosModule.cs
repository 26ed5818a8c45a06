using Velkor.Engine.Physics;

namespace Velkor.VehiclePhysics;

/// <summary>
/// Nitrous: while the driver boosts and charge is left, it pushes the vehicle forwards and uses
/// charge; once boosting has stopped for <see cref="RefillDelay"/> seconds the charge refills.
/// On a remote copy the boost flag of the received state runs the charge the same way, without
/// the push (the copy's motion comes from replication).
/// </summary>
public sealed class NosModule : VehicleModule
{
    private float _charge = 1;
    private float _sinceBoost = float.MaxValue;

    /// <summary>A new module has the nitrous values of default vehicle settings.</summary>
    public NosModule() => Configure(new VehicleSettings());

    /// <summary>Charge, 0 empty to 1 full.</summary>
    public float NormalizedCharge
    {
        get => _charge;
        set => _charge = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _charge;
    }

    /// <summary>Forward push while boosting, newtons.</summary>
    public float Force { get; set; }

    public float DrainPerSecond { get; set; }

    public float RefillPerSecond { get; set; }

    public float RefillDelay { get; set; }

    /// <summary>Whether the last step boosted.</summary>
    public bool IsBoosting { get; private set; }

    protected internal override void Configure(VehicleSettings settings)
    {
        Force = settings.NosForce;
        DrainPerSecond = settings.NosDrainPerSecond;
        RefillPerSecond = settings.NosRefillPerSecond;
        RefillDelay = settings.NosRefillDelay;
    }

    protected internal override void OnVehicleStep(VehicleController vehicle, float deltaTime)
    {
        IsBoosting = vehicle.BoostRequested && _charge > 0;
        if (IsBoosting)
        {
            _sinceBoost = 0;
            _charge = Math.Max(0, _charge - DrainPerSecond * deltaTime);
            if (!vehicle.IsRemote && vehicle.Body is { } body)
                body.AddForce(vehicle.Transform.Forward * Force, ForceMode.Force);
            return;
        }
        if (_sinceBoost < RefillDelay)
        {
            _sinceBoost += deltaTime;
            return;
        }
        _charge = Math.Min(1, _charge + RefillPerSecond * deltaTime);
    }
}
