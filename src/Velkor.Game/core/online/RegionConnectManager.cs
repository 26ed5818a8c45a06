using System.Collections;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.Engine.Storage;
using Velkor.Net;
using Velkor.Networking;

/// <summary>
/// Keeps the client connected to the region stored under "SelectedRegion": connects at the first
/// frame, joins the lobby on reaching the master server, reconnects after every disconnect and
/// switches region when the settings page asks. It serves the scene it is placed in and is
/// reached only through its static operations.
/// </summary>
public sealed class RegionConnectManager : NetCallbacksBehaviour
{
    public const string RegionPrefKey = "SelectedRegion";

    private static RegionConnectManager? instance;

    private readonly ReconnectBackoff _backoff = new();
    private string? _targetRegion;
    private bool _waitRejoinAfterLeave;
    private Routine? _delayedConnect;

    /// <summary>
    /// Stores the chosen region (an empty or unknown code means "eu") and moves the client there:
    /// out of its room first, then off its current connection, then onto the new region.
    /// </summary>
    public static void SwitchRegion(string? regionCode)
    {
        var code = RegionCodes.Accept(regionCode);
        LocalStore.Current.SetString(RegionPrefKey, code);
        LocalStore.Current.Save();
        if (!instance.IsAlive())
        {
            Log.Error("[RCM] No RegionConnectManager instance in scene.");
            return;
        }
        instance._targetRegion = code;
        instance.ReconnectToTarget();
    }

    /// <summary>The stored region code; "eu" when none, or an unknown one, is stored.</summary>
    public static string GetSavedRegion() => RegionCodes.Accept(LocalStore.Current.GetString(RegionPrefKey, RegionCodes.Default));

    private string TargetRegion => _targetRegion ?? GetSavedRegion();

    private NetClient? Client => Session.Client;

    protected override void OnCreate()
    {
        if (!this.MayRegister(instance)) return;
        instance = this;
    }

    // A copy waiting for its destruction must not hear the client meanwhile.
    protected override void OnEnable()
    {
        if (ReferenceEquals(instance, this)) base.OnEnable();
    }

    // Connecting while already connected or connecting is ignored by the client, which happens
    // each time the menu is loaded again after a match; the lobby join then still goes ahead.
    protected override void OnFirstFrame()
    {
        ConnectToRegion(GetSavedRegion());
        PhotonHelpers.SafeJoinLobby();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void OnLeftRoom()
    {
        if (!_waitRejoinAfterLeave) return;
        _waitRejoinAfterLeave = false;
        if (Client is { IsConnected: true } client) client.Disconnect();
        else ReconnectToTarget();
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        var delay = _backoff.DelayAfterDisconnect(World.Time.UnscaledTime);
        if (delay <= 0)
        {
            ConnectToRegion(TargetRegion);
            return;
        }
        StopRoutine(_delayedConnect);
        _delayedConnect = StartRoutine(ConnectAfter((float)delay));
    }

    public override void OnConnectedToMaster()
    {
        _backoff.Reached();
        PhotonHelpers.SafeJoinLobby();
    }

    private void ReconnectToTarget()
    {
        if (Client is not { } client)
        {
            Log.Warning("[RCM] No network client to move to another region.");
            return;
        }
        if (client.InRoom)
        {
            _waitRejoinAfterLeave = true;
            client.LeaveRoom();
        }
        else if (client.IsConnected || client.State is not (ClientState.Disconnected or ClientState.PeerCreated))
        {
            // The disconnect callback connects to the target region. A client that never
            // connected counts as disconnected: asked to disconnect, it would report nothing.
            client.Disconnect();
        }
        else
        {
            ConnectToRegion(TargetRegion);
        }
    }

    private void ConnectToRegion(string regionCode)
    {
        StopRoutine(_delayedConnect);
        _delayedConnect = null;
        if (Client is not { } client)
        {
            Log.Warning("[RCM] No network client to connect.");
            return;
        }
        if (client.Connect(RegionCodes.Accept(regionCode))) _backoff.AttemptStarted(World.Time.UnscaledTime);
    }

    // Real time, so a paused game still reconnects.
    private IEnumerator ConnectAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        _delayedConnect = null;
        ConnectToRegion(TargetRegion);
    }
}
