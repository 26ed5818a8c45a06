using System.Collections;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Routines;
using Velkor.Net;
using Velkor.Networking;

/// <summary>
/// Keeps a room's master client accountable: the master raises a small unreliable event every
/// 1.1 s of frame time, and every other client that hears no beat from the master for more
/// than three periods asks the service to make the lowest-numbered player other than the
/// current master the new master. Lives across scene loads; a second copy destroys its object.
/// </summary>
public sealed class HeartbeatMonitor : NetCallbacksBehaviour, IEventReceiver
{
    /// <summary>
    /// Shared with the collision push. Only the heartbeat's own payload (one number) stamped as
    /// sent by the master counts as a sign of life, so pushes between other players neither
    /// delay nor block the takeover from a master that froze.
    /// </summary>
    public const byte HeartbeatEventCode = 1;

    private readonly float _heartbeatInterval = 1.1f;
    private readonly int _missLimit = 3;
    private double _lastMasterHeartbeat;
    private Routine? _heartbeatRoutine;

    public static HeartbeatMonitor? Instance { get; private set; }

    private NetClient? Client => Session.Client;

    protected override void OnCreate()
    {
        if (!this.MayRegister(Instance)) return;
        Instance = this;
        World.KeepAcrossLoads(Owner);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Session.EventReceivers.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Session.EventReceivers.Remove(this);
    }

    protected override void OnFirstFrame()
    {
        if (Client is { InRoom: true }) InitHeartbeat();
    }

    protected override void OnFrame()
    {
        if (Client is not { InRoom: true, IsMasterClient: false }) return;
        var now = World.Time.FrameTime;
        if (now - _lastMasterHeartbeat > (double)_heartbeatInterval * _missLimit)
        {
            TryForceMasterSwitch();
            // A further request needs another full stretch of silence.
            _lastMasterHeartbeat = now;
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Restarts the watch and the send loop.</summary>
    public void InitHeartbeat()
    {
        _lastMasterHeartbeat = World.Time.FrameTime;
        StopRoutine(_heartbeatRoutine);
        _heartbeatRoutine = StartRoutine(SendHeartbeatRoutine());
    }

    /// <summary>Runs on every client in a room; only the current master sends, at once and then every period.</summary>
    public IEnumerator SendHeartbeatRoutine()
    {
        var interval = Wait.Seconds(_heartbeatInterval);
        // Boxed once per actor number rather than once per beat.
        object? content = null;
        while (true)
        {
            if (Client is { InRoom: true, IsMasterClient: true } client)
            {
                var actor = client.LocalPlayer.ActorNumber;
                if (content is not int boxed || boxed != actor) content = actor;
                Session.RaiseEvent(HeartbeatEventCode, content, EventReceivers.Others, reliable: false);
            }
            yield return interval;
        }
    }

    /// <summary>Asks the service to hand the mastership to the lowest actor number other than the current master's.</summary>
    public void TryForceMasterSwitch()
    {
        if (Client is not { IsConnected: true, InRoom: true, CurrentRoom: { } room } client) return;
        if (client.MasterClient is not { } master) return;
        // The service keeps no inactive players: everyone listed in the room is a candidate.
        var candidate = room.Players.Values
            .Where(p => p.ActorNumber != master.ActorNumber)
            .MinBy(p => p.ActorNumber);
        if (candidate is not null) client.SetMasterClient(candidate.ActorNumber);
    }

    public void OnEvent(NetEvent netEvent)
    {
        if (netEvent is { Code: HeartbeatEventCode, Content: int, Sender.WasMaster: true } && Client is { IsMasterClient: false })
            _lastMasterHeartbeat = World.Time.FrameTime;
    }

    public override void OnJoinedRoom() => InitHeartbeat();

    public override void OnMasterClientSwitched(Player newMaster) => InitHeartbeat();

    public override void OnLeftRoom()
    {
        StopRoutine(_heartbeatRoutine);
        _heartbeatRoutine = null;
    }
}
