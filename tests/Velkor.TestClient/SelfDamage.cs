using Velkor.Engine;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Once the round has started, the local vehicle takes <see cref="HitPoints"/> from itself, as
/// its own client would report a crash: one damage event to its owner, which is this client.
/// </summary>
public sealed class SelfDamage : Behaviour
{
    private bool _done;

    public float HitPoints { get; set; }

    protected override void OnFrame()
    {
        if (_done || World.FindFirst<ModeController>() is not { HasStartArrived: true }) return;
        var session = NetworkSession.Of(World);
        if (session.Client is not { InRoom: true, LocalPlayer: { } me } || VehicleEntityManager.Instance is not { } registry
            || !registry.TryGetEntity(me.ActorNumber, out var own) || own.View is not { } view) return;
        _done = true;
        session.RaiseEvent(GameKeys.Events.DAMAGE_EVENT_CODE, new object[] { view.ViewId, HitPoints }, EventReceivers.Targets, reliable: true, targetActors: [me.ActorNumber]);
    }
}
