using Velkor;
using Velkor.Engine;
using Velkor.Extensions;
using Velkor.Net;
using Velkor.Networking;

/// <summary>
/// A level volume whose entries eliminate players. Every client notes each player whose vehicle
/// it saw enter; the master asks the player status service for the elimination, once per
/// player however many of the vehicle's colliders enter (the echo of the first request takes
/// a while to come back), and a client that becomes master asks again for every player it saw
/// while another client was master. Nothing is asked after round over.
/// </summary>
public abstract class EliminatingVolume : NetworkBehaviour
{
    internal readonly HashSet<int> _pendingEliminations = [];

    private readonly HashSet<int> _requested = [];
    private PhotonEventRelay? _relay;
    private bool _roundOver;

    private bool IsMaster => Session.Client is { IsMasterClient: true };

    protected override void OnEnable()
    {
        _relay = PhotonEventRelay.Instance.IsAlive() ? PhotonEventRelay.Instance : null;
        if (_relay is not null) _relay.MasterClientSwitched += OnMasterClientSwitched;
        LocalEvents.RoundOver += HandleRoundOver;
    }

    protected override void OnDisable()
    {
        if (_relay is not null) _relay.MasterClientSwitched -= OnMasterClientSwitched;
        _relay = null;
        LocalEvents.RoundOver -= HandleRoundOver;
    }

    /// <summary>The vehicle of <paramref name="actor"/> entered: noted, and on the master eliminated while the player is active.</summary>
    protected void Saw(int actor)
    {
        _pendingEliminations.Add(actor);
        if (IsMaster && PlayerStatusManager.Instance is { } status && status.IsPlayerActive(actor)) Request(status, actor);
    }

    /// <summary>What the volume does itself at round over, besides asking for no more eliminations.</summary>
    protected virtual void OnRoundOver()
    {
    }

    private void OnMasterClientSwitched(Player newMaster) => DoPendingEliminations();

    private void DoPendingEliminations()
    {
        if (!IsMaster || PlayerStatusManager.Instance is not { } status) return;
        foreach (var actor in _pendingEliminations.ToList())
        {
            // A replay is a fresh try: a request this client made as an earlier master may have been refused.
            _requested.Remove(actor);
            if (status.IsPlayerActive(actor)) Request(status, actor);
            _pendingEliminations.Remove(actor);
        }
    }

    private void Request(PlayerStatusManager status, int actor)
    {
        if (_roundOver || !_requested.Add(actor)) return;
        status.SetPlayerGameKeys(actor, (GameKeys.Player.ELIMINATED, true));
    }

    private void HandleRoundOver()
    {
        _roundOver = true;
        OnRoundOver();
    }
}
