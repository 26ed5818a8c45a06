using Velkor;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Networking;

/// <summary>
/// The kill volume below or around an arena: a player whose vehicle falls into it is eliminated
/// (by the master). It stops at round over.
/// </summary>
public sealed class DeathTriggerZone : EliminatingVolume, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.Transform.Parent?.Owner is not { } parent || !parent.CompareTag(VehicleParts.Tag)) return;
        if (parent.GetComponent<NetworkView>() is not { } view) return;
        Saw(view.OwnerActor);
    }

    protected override void OnRoundOver() => Enabled = false;
}
