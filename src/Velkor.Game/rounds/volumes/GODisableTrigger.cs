using Velkor;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Networking;

/// <summary>
/// The out-of-bounds volume far outside an arena: whatever enters it is switched off on every
/// client, and the local player whose vehicle it was goes to spectating. In the last-one-standing
/// modes the master also eliminates that player, as a kill volume does, so that a vehicle gone
/// out of bounds cannot hold the round open for ever.
/// </summary>
public sealed class GODisableTrigger : EliminatingVolume, ITriggerHandler
{
    private static bool EliminatesHere => GameModeManager.CurrentSceneMode?.modeType is GameMode.Mayhem or GameMode.ColorDash;

    protected override void OnCreate()
    {
        if (GetComponent<Collider>() is { } own) own.IsTrigger = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        var parent = other.Transform.Parent?.Owner;
        var target = parent ?? other.Owner;
        if (!target.ActiveSelf) return;
        if (parent?.GetComponent<NetworkView>() is { } view)
        {
            if (view.IsMine) LocalEvents.RaiseEnterObserverMode();
            if (EliminatesHere && parent.CompareTag(VehicleParts.Tag)) Saw(view.OwnerActor);
        }
        target.SetActive(false);
    }
}
