using Velkor;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Networking;

/// <summary>
/// A volume over a ramp that steadies the local vehicle's rotation while it passes through fast:
/// high angular damping from the entry of its body to the first exit of any of its colliders.
/// </summary>
public sealed class VehicleStuntCorrection : Behaviour, ITriggerHandler
{
    public float minVelocity = 2.5f;
    public float highAngularDrag = 10;

    private RigidBody? _rb;
    private Transform? _vehicleRoot;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Name != VehicleParts.Body) return;
        var root = other.Transform.Root;
        if (!root.Owner.CompareTag(VehicleParts.Tag)) return;
        if (root.Owner.GetComponent<NetworkView>() is { IsMine: false }) return;
        if (root.Owner.GetComponent<RigidBody>() is not { } body || body.Velocity.Length() < minVelocity) return;
        if (_vehicleRoot is not null) Release(_vehicleRoot);
        _rb = body;
        _vehicleRoot = root;
        HoldOf(root.Owner).Take(body, highAngularDrag);
    }

    public void OnTriggerExit(Collider other)
    {
        if (_vehicleRoot is not null && other.Transform.Root == _vehicleRoot) Release(_vehicleRoot);
    }

    protected override void OnDisable()
    {
        if (_vehicleRoot is not null) Release(_vehicleRoot);
    }

    private void Release(Transform root)
    {
        if (root.IsAlive()) HoldOf(root.Owner).Release(_rb);
        _rb = null;
        _vehicleRoot = null;
    }

    private static StuntDampingHold HoldOf(SceneObject vehicle) =>
        vehicle.GetComponent<StuntDampingHold>() ?? vehicle.AddComponent<StuntDampingHold>();
}
