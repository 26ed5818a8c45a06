/*
 * Drives a Mayhem round from a start time shared by the clients. The master's SendStart calls
 * Rpc_SetStart, which stores the seeded generator and begins the round; SetUpRound then queues the
 * phases, and OnFrame runs that queue against shared time. EnterPhase carries out each phase's
 * entry, and from the shrink on TickDeathZone scales the zone every frame. The cull runs inside
 * the shrink's entry and takes effect only on the master, which marks the losers through their
 * player keys.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Net;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>
/// Runs a Mayhem round after the shared start: a free phase of ramming, a phase in which the
/// safe zone shows and the vehicle swap zone closes, then the cull — the master eliminates
/// everyone outside the zone, or everyone but one drawn from the shared generator when nobody
/// is inside — and the shrink, during which leaving the zone eliminates.
/// </summary>
public sealed class MayhemCore : ModeController
{
    public const string CenterCollider = VehicleParts.CenterCollider;
    public const float MinZoneScale = 0.1f;
    public const float StartInvulnerabilitySeconds = 7;

    public enum PhaseState
    {
        Waiting = 0,
        Free = 1,
        Spawn = 2,
        Shrink = 3,
    }

    internal InitialCountdownTimer? _countdown;
    internal float _freePhaseSeconds = 60;
    internal float _spawnPhaseSeconds = 10;
    internal SceneObject? _suddenDeathZone;
    /// <summary>
    /// Scale units taken off each axis per second. It is also a divisor for the shrink's length, so
    /// it must be finite and above 0.
    /// </summary>
    internal float _suddenDeathZoneShrinkSpeed = 1;
    public SceneObject? vehicleSwitcher;

    private readonly ScheduledTimeline<PhaseState> _timeline = new();
    // Made once: a method group handed over each frame would be a new delegate each frame.
    private Action<PhaseState, double>? _enterPhase;
    private MayhemCoreUI? _ui;
    private PhaseState _currentPhase;
    private float _modeDuration;
    private bool _isShrinking;
    /// <summary>
    /// The shrink's scheduled shared time, not the moment this client entered it, so a client that
    /// enters late still computes the same scale.
    /// </summary>
    private double _shrinkPhaseStart;
    private Vector3 _initialZoneScale;
    private SubtractiveRandom? _deterministicRng;

    public PhaseState CurrentPhase => _currentPhase;

    /// <summary>A phase was entered: the phase and its scheduled shared time, after its entry actions.</summary>
    public event Action<PhaseState, double>? PhaseEntered;

    protected override GameMode Mode => GameMode.Mayhem;

    protected override InitialCountdownTimer? Countdown => _countdown;

    protected override void OnCreate()
    {
        _ui = GetComponent<MayhemCoreUI>();
        _suddenDeathZone?.SetActive(false);
        // The finite test is needed besides the comparison because NaN <= 0 is false. Dropping the
        // zone turns off the cull and the shrink, while the phases still run.
        if (_suddenDeathZoneShrinkSpeed <= 0 || !float.IsFinite(_suddenDeathZoneShrinkSpeed))
        {
            Log.Error($"[MayhemCore] The safe zone's shrink speed {_suddenDeathZoneShrinkSpeed} must be above 0; the zone is left out.");
            _suddenDeathZone = null;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The flag is static and outlives this controller, so a round left in mid-shrink must
        // clear it here.
        SuddenDeathColliderReceiver.ShrinkActive = false;
    }

    protected override void OnFrame()
    {
        // The timeline runs before the zone's tick, so a shrink entered in this frame is already
        // scaled in this frame.
        _timeline.Run(SharedTime, _enterPhase ??= EnterPhase);
        TickDeathZone();
    }

    protected override void FadeInHud() => _ui?.FadeInGameUI();

    protected override void SendStart(double now)
    {
        var total = _freePhaseSeconds + _spawnPhaseSeconds;
        // The shrink lasts as long as the X scale takes to reach 0: with 60 s free, 10 s of spawn,
        // a scale of 30 and speed 1, the total is 100 s.
        if (_suddenDeathZone is not null) total += _suddenDeathZone.Transform.LocalScale.X / _suddenDeathZoneShrinkSpeed;
        _modeDuration = total;
        View?.Call(SetStartCall, RemoteCallTarget.AllBuffered, now, total, SubtractiveRandom.SeedFromStartTime(now));
    }

    [RemoteCallable]
    public void Rpc_SetStart(double networkStart, float totalDuration, int randomSeed, RemoteCallInfo info)
    {
        // A refused start returns before anything is stored, so it leaves the running round's
        // generator as it was.
        if (!AcceptStart(networkStart, info)) return;
        _modeDuration = totalDuration;
        _deterministicRng = new SubtractiveRandom(randomSeed);
        BeginRound(networkStart);
    }

    protected override void SetUpRound(double networkStart)
    {
        // Entries left from an earlier start are dropped first. With the default lengths, a start
        // at 100 puts Free at 100, Spawn at 160 and Shrink at 170. The lengths are this client's
        // own fields, so they must match on every client for the phases to fall together.
        _timeline.Clear();
        _timeline.Enqueue(PhaseState.Free, networkStart);
        _timeline.Enqueue(PhaseState.Spawn, networkStart + _freePhaseSeconds);
        _timeline.Enqueue(PhaseState.Shrink, networkStart + _freePhaseSeconds + _spawnPhaseSeconds);
        _currentPhase = PhaseState.Waiting;
    }

    protected override void OnRoundStartedWithVehicle(SceneObject vehicle)
    {
        base.OnRoundStartedWithVehicle(vehicle);
        vehicle.GetComponent<VehicleCollisionController>()?.RequestStartInvulnerability(StartInvulnerabilitySeconds);
    }

    // A new master culls again only while the zone still shrinks: the old master may have left
    // before its own cull went out.
    protected override void OnBecameMasterAfterStart()
    {
        // Without a zone collider nobody would count as inside, and a repeated cull would leave
        // only one drawn player.
        if (_currentPhase == PhaseState.Shrink && _isShrinking && ZoneCollider() is not null) EliminatePlayersOutsideZoneOrRandom();
    }

    private void EnterPhase(PhaseState next, double phaseStart)
    {
        _currentPhase = next;
        switch (next)
        {
            case PhaseState.Free:
                _ui?.StartPhaseTimer(MayhemCoreUI.Phase.InitialFree, phaseStart, _freePhaseSeconds);
                break;
            case PhaseState.Spawn:
                // The swap zone closes only when there is a safe zone to replace it.
                if (_suddenDeathZone is not null && vehicleSwitcher is not null) vehicleSwitcher.SetActive(false);
                _suddenDeathZone?.SetActive(true);
                _ui?.StartPhaseTimer(MayhemCoreUI.Phase.DeathZoneSpawn, phaseStart, _spawnPhaseSeconds);
                break;
            case PhaseState.Shrink:
                if (_suddenDeathZone is not null)
                {
                    _suddenDeathZone.SetActive(true);
                    SuddenDeathColliderReceiver.ShrinkActive = true;
                    // The cull comes before the first scaling, so players are measured against the
                    // zone at its full size.
                    EliminatePlayersOutsideZoneOrRandom();
                    _isShrinking = true;
                    _shrinkPhaseStart = phaseStart;
                    _initialZoneScale = _suddenDeathZone.Transform.LocalScale;
                }
                _ui?.StartPhaseTimer(MayhemCoreUI.Phase.DeathZoneActivation, phaseStart, _initialZoneScale.X / _suddenDeathZoneShrinkSpeed);
                break;
        }
        HandlerInvoker.Invoke(PhaseEntered, nameof(PhaseEntered), h => ((Action<PhaseState, double>)h)(next, phaseStart));
    }

    private void TickDeathZone()
    {
        if (!_isShrinking || _suddenDeathZone is null) return;
        // Elapsed time is taken from shared time rather than summed over frames, so slow frames
        // cause no drift.
        var elapsed = (float)(SharedTime - _shrinkPhaseStart);
        _suddenDeathZone.Transform.LocalScale = GetShrinkScale(_initialZoneScale, _suddenDeathZoneShrinkSpeed, elapsed);
        // The end is reckoned from X alone and without the floor. From 30 at speed 1 the scale
        // stops at 0.1 after 29.9 s, but the shrink ends at 30 s; the zone then stays active at
        // its last scale.
        if (elapsed >= _initialZoneScale.X / _suddenDeathZoneShrinkSpeed)
        {
            _isShrinking = false;
            SuddenDeathColliderReceiver.ShrinkActive = false;
        }
    }

    /// <summary>The zone's scale <paramref name="elapsed"/> seconds into the shrink: every axis down at one speed, never below the floor.</summary>
    public static Vector3 GetShrinkScale(Vector3 initial, float speed, float elapsed)
    {
        // Axes reach the floor separately: (30, 5, 30) after 10 s at speed 1 gives (20, 0.1, 20).
        var shrink = speed * elapsed;
        return new Vector3(MathF.Max(MinZoneScale, initial.X - shrink), MathF.Max(MinZoneScale, initial.Y - shrink), MathF.Max(MinZoneScale, initial.Z - shrink));
    }

    private Collider? ZoneCollider() => _suddenDeathZone?.GetComponent<Collider>();

    /// <summary>On the master: eliminates every listed player outside the zone, or all but one drawn survivor when nobody is inside.</summary>
    private void EliminatePlayersOutsideZoneOrRandom()
    {
        if (!IsMaster || PlayerStatusManager.Instance is not { } status) return;
        var listed = GetActiveActorsWithCenterCollider(status);
        // With nobody listed, the fallback draw would have no entry to pick.
        if (listed.Count == 0) return;
        var survivors = SelectSurvivors(listed, ZoneCollider());
        foreach (var (actor, _) in listed)
            if (!survivors.Contains(actor)) status.SetPlayerGameKeys(actor, (GameKeys.Player.ELIMINATED, true));
    }

    /// <summary>
    /// A player whose vehicle lacks the centre collider is still listed, with null: it can never
    /// count as inside, but it can be eliminated or drawn as the survivor.
    /// </summary>
    private List<(int Actor, Collider? Center)> GetActiveActorsWithCenterCollider(PlayerStatusManager status)
    {
        var listed = new List<(int, Collider?)>();
        foreach (var controller in World.FindAll<VehicleController>())
        {
            if (controller.GetComponent<NetworkView>() is not { } view) continue;
            var actor = view.OwnerActor;
            if (!status.IsPlayerActive(actor)) continue;
            listed.Add((actor, controller.Transform.Find(CenterCollider)?.Owner.GetComponent<Collider>()));
        }
        return listed;
    }

    private HashSet<int> SelectSurvivors(List<(int Actor, Collider? Center)> listed, Collider? zone)
    {
        var survivors = new HashSet<int>();
        if (zone is not null)
        {
            var physics = World.GetSystem<PhysicsSystem>();
            // Any overlap of the centre collider with the zone counts as inside; it need not be
            // wholly within.
            foreach (var (actor, center) in listed)
                if (center is not null && physics.ComputePenetration(center, zone, out _, out _)) survivors.Add(actor);
        }
        // Also reached when the zone has no collider, so at least one listed player always
        // survives.
        if (survivors.Count == 0)
        {
            _deterministicRng ??= new SubtractiveRandom(SubtractiveRandom.SeedFromStartTime(_networkStart));
            // The draw is an index into the list, so its result depends on the list's order and on
            // earlier draws as well as on the seed.
            survivors.Add(listed[_deterministicRng.Next(0, listed.Count)].Actor);
        }
        return survivors;
    }
}
