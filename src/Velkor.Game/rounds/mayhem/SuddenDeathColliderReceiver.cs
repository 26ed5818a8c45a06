using Velkor;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Networking;

/// <summary>
/// On the Mayhem safe zone: while the zone shrinks, the master eliminates the player whose
/// vehicle's centre collider leaves it.
/// </summary>
public sealed class SuddenDeathColliderReceiver : Behaviour, ITriggerHandler
{
    /// <summary>True exactly while a shrink runs; written only by the Mayhem controller.</summary>
    public static bool ShrinkActive { get; internal set; }

    public void OnTriggerExit(Collider other)
    {
        if (!ShrinkActive || other.Owner.Name != MayhemCore.CenterCollider) return;
        var session = NetworkSession.Of(World);
        if (session.Client is not { IsMasterClient: true }) return;
        if (other.Transform.Root.Owner.GetComponent<NetworkView>() is not { } view) return;
        if (PlayerStatusManager.Instance is { } status && status.IsPlayerActive(view.OwnerActor))
            status.SetPlayerGameKeys(view.OwnerActor, (GameKeys.Player.ELIMINATED, true));
    }
}
