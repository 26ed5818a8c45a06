using System.Numerics;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Net;
using Velkor.Networking;

/// <summary>
/// The networked push: the owner of the hitting vehicle works out a horizontal push along the
/// contact normal and sends it to the owner of the hit vehicle, whose client applies it at the
/// contact point. A push is applied by the hit vehicle's own component only, on its owner's
/// client, once; it must be finite, no larger than a few top-speed pushes, aimed near the body,
/// and a sender gets only a few through per second. Shares its event code with the master's
/// heartbeat, whose single-number payload it leaves alone.
/// </summary>
public sealed class CollisionForceWithEvents : NetworkBehaviour, IEventReceiver, IContactHandler
{
    public const byte COLLISION_FORCE_EVENT = 1;

    /// <summary>Three times the push of a head-on crash of two cars at the catalogue's top speed (2 × 42 m/s × 55).</summary>
    public const float MaxImpulse = 14000;

    /// <summary>How far from the body's centre a contact point may lie; a car is under 6 m long.</summary>
    public const float MaxPointDistance = 6;

    /// <summary>Pushes let through per sender in any one second.</summary>
    public const int MaxPushesPerSecond = 5;

    /// <summary>
    /// Several colliders of one car touching another in one crash send one push, and a car
    /// scraping along another sends fewer than a receiver lets through.
    /// </summary>
    private const float ResendSeconds = 0.25f;

    public float forceMultiplier = 55;

    private readonly Dictionary<int, Queue<double>> _recentBySender = [];
    private NetworkView? _pv;
    private int _lastTargetView;
    private double _lastSentAt = double.NegativeInfinity;

    /// <summary>Pushes this vehicle took from the network.</summary>
    public int AppliedPushes { get; private set; }

    /// <summary>Pushes this vehicle's owner sent for its hits.</summary>
    public int SentPushes { get; private set; }

    protected override void OnCreate() => _pv = GetComponent<NetworkView>();

    protected override void OnEnable() => Session.EventReceivers.Add(this);

    protected override void OnDisable() => Session.EventReceivers.Remove(this);

    public void OnContactEnter(Contact contact)
    {
        if (_pv is not { IsMine: true } || contact.Points.Count == 0) return;
        if (contact.OtherBody?.Owner.GetComponent<NetworkView>() is not { } hit || hit.OwnerPlayer is not { } owner) return;
        var now = World.Time.Time;
        if (hit.ViewId == _lastTargetView && now - _lastSentAt < ResendSeconds) return;
        var first = contact.Points[0];
        var impulse = ImpulseOf(first.Normal, contact.RelativeVelocity.Length(), forceMultiplier);
        _lastTargetView = hit.ViewId;
        _lastSentAt = now;
        if (Session.RaiseEvent(COLLISION_FORCE_EVENT, new object[] { impulse, first.Point, hit.ViewId },
            EventReceivers.Targets, reliable: true, targetActors: [owner.ActorNumber])) SentPushes++;
    }

    /// <summary>The horizontal part of the normal, not renormalised, times the impact speed and the multiplier.</summary>
    internal static Vector3 ImpulseOf(Vector3 normal, float impactSpeed, float multiplier)
    {
        var s = impactSpeed * multiplier;
        return new Vector3(normal.X * s, 0, normal.Z * s);
    }

    public void OnEvent(NetEvent netEvent)
    {
        if (netEvent.Code != COLLISION_FORCE_EVENT) return;
        if (netEvent.Content is not object[] { Length: 3 } payload || payload[0] is not Vector3 impulse
            || payload[1] is not Vector3 point || payload[2] is not int viewId) return;
        if (_pv is null || viewId != _pv.ViewId) return;
        if (!_pv.IsMine)
        {
            Refuse(netEvent, "this client does not own the vehicle");
            return;
        }
        if (GetComponent<RigidBody>() is not { } body) return;
        if (!IsFinite(impulse) || !IsFinite(point))
        {
            Refuse(netEvent, "its values are not finite");
            return;
        }
        if (impulse.Length() > MaxImpulse)
        {
            Refuse(netEvent, $"its impulse {impulse.Length():0} is above {MaxImpulse:0}");
            return;
        }
        if (Vector3.Distance(point, body.WorldCenterOfMass) > MaxPointDistance)
        {
            Refuse(netEvent, "its point is not at the vehicle");
            return;
        }
        if (!Admit(netEvent.Sender.Actor))
        {
            Refuse(netEvent, $"the sender is over {MaxPushesPerSecond} pushes a second");
            return;
        }
        body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
        AppliedPushes++;
    }

    private bool Admit(int sender)
    {
        var now = World.Time.UnscaledTime;
        if (!_recentBySender.TryGetValue(sender, out var recent)) _recentBySender[sender] = recent = new Queue<double>();
        while (recent.Count > 0 && now - recent.Peek() >= 1) recent.Dequeue();
        if (recent.Count >= MaxPushesPerSecond) return false;
        recent.Enqueue(now);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Refuse(NetEvent netEvent, string why) =>
        Log.Warning($"{Owner.Name}: collision push from actor {netEvent.Sender.Actor} refused: {why}.");
}
