using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Randomness;
using Velkor.Engine.Routines;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Runs a ColorDash round after the shared start as an endless cycle of sub-rounds on the tile
/// grid: a free phase on the whole grid, a warning in which one colour is announced and every
/// tile of the others blinks and is flung away, a stop, then the next free phase on a fresh grid
/// with one colour more. Every client computes the same cycle by itself from the shared start
/// time, the room name, the shared generator and a hash; nothing of it is sent. It eliminates
/// nobody: the kill volumes do, and the round flow decides the end.
/// </summary>
[Requires(typeof(ColorDashCoreUI))]
public sealed class ColorDashCore : ModeController
{
    public const double InitialFreeDelay = 3.1;
    public const float warningPhase = 2.1f;
    public const float stopPhase = 5.0f;
    public const string OfflineRoomName = "OfflineRoom";

    private const float WarningCountdownSeconds = 3;
    private const float RoundBannerSeconds = 2;
    private const float FlashSeconds = 0.2f;

    public enum PhaseState
    {
        Waiting = 0,
        Free = 1,
        Warning = 2,
        Stop = 3,
    }

    internal InitialCountdownTimer? InitCountdown;
    public HexagonMatrixManager? hexManager;
    public int maxHexLevel = 10;
    public GameVolumeManager? volumeManager;

    private readonly FloatRange _initialfreePhase = new(8f, 8.2f);
    private readonly FloatRange _freePhase = new(8f, 9.5f);
    private readonly ScheduledTimeline<PhaseState> _timeline = new();
    private ColorDashCoreUI _ui = null!;
    private PhaseState _currentPhase;
    private bool _firstFreePending = true;
    private SubtractiveRandom? _deterministicRng;
    private int _currentHexLevelInt = 3;
    private int _roundNumber;
    private int _baseSeed32;
    private int _warningCount;
    private Routine? _warningCountdownHandle;

    /// <summary>A phase was entered: the phase and its scheduled shared time.</summary>
    public event Action<PhaseState, double>? PhaseEntered;

    public PhaseState CurrentPhase => _currentPhase;

    /// <summary>The sub-round counter: 1 in the first free phase.</summary>
    public int RoundNumber => _roundNumber;

    /// <summary>The start seed every client derives from the shared start time and the room name.</summary>
    public int BaseSeed => _baseSeed32;

    /// <summary>How many colours have been announced since the start.</summary>
    public int WarningCount => _warningCount;

    /// <summary>The colour level of the latest announcement, or -1 before the first.</summary>
    public int AnnouncedLevel { get; private set; } = -1;

    protected override GameMode Mode => GameMode.ColorDash;

    protected override InitialCountdownTimer? Countdown => InitCountdown;

    private static string RoomName => Network.CurrentRoom?.Name ?? OfflineRoomName;

    protected override void OnCreate()
    {
        _ui = GetComponent<ColorDashCoreUI>()!;
        if (!hexManager.IsAlive()) hexManager = World.FindFirst<HexagonMatrixManager>();
        var seed = StableHash(RoomName);
        SeededRandom.InitState(seed);
        if (hexManager is null) return;
        hexManager.SetLayoutSeed(seed);
        _currentHexLevelInt = Math.Min(maxHexLevel, 3);
        hexManager.RebuildMatrixWithPooling(_currentHexLevelInt);
    }

    protected override void OnFrame() => _timeline.Run(SharedTime, EnterPhase);

    protected override void FadeInHud() => _ui.FadeInGameUI();

    protected override void SendStart(double now) => View?.Call(SetStartCall, RemoteCallTarget.AllBuffered, now);

    [RemoteCallable]
    public void Rpc_SetStart(double networkStart, RemoteCallInfo info)
    {
        if (AcceptStart(networkStart, info)) BeginRound(networkStart);
    }

    protected override void SetUpRound(double networkStart)
    {
        _baseSeed32 = SeedFromNetworkStart(networkStart);
        _deterministicRng = new SubtractiveRandom(_baseSeed32 ^ unchecked((int)0xA2DE1B05));
        _warningCount = 0;
        BuildTimeline(networkStart);
    }

    /// <summary>h = 23, then h × 31 + each UTF-16 code unit, in wrapping 32-bit arithmetic.</summary>
    public static int StableHash(string s)
    {
        var h = 23;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }

    /// <summary>The start seed: the start time's two 32-bit halves XORed, mixed with the current room's name.</summary>
    public static int SeedFromNetworkStart(double networkStart)
    {
        var bits = BitConverter.DoubleToInt64Bits(networkStart);
        var x = (int)(bits >> 32) ^ unchecked((int)bits);
        return x ^ unchecked(StableHash(RoomName) * (int)0x9E3779B1);
    }

    /// <summary>
    /// The colour of the <paramref name="counter"/>-th announcement among <paramref name="maxExclusive"/>
    /// colours: the lowbias32 hash of the start seed plus the counter times the golden ratio.
    /// </summary>
    public static int PickWithHash(int baseSeed, int counter, int maxExclusive)
    {
        if (maxExclusive < 2) return 0;
        var x = unchecked((uint)baseSeed + (uint)counter * 0x9E3779B9u);
        x ^= x >> 16;
        x = unchecked(x * 0x7FEB352Du);
        x ^= x >> 15;
        x = unchecked(x * 0x846CA68Bu);
        x ^= x >> 16;
        return (int)(x % (uint)maxExclusive);
    }

    private void BuildTimeline(double networkStart)
    {
        _timeline.Clear();
        _firstFreePending = true;
        _timeline.Enqueue(PhaseState.Free, networkStart + InitialFreeDelay);
        _currentPhase = PhaseState.Waiting;
    }

    private void EnterPhase(PhaseState next, double phaseStart)
    {
        _currentPhase = next;
        switch (next)
        {
            case PhaseState.Free:
                EnterFree(phaseStart);
                break;
            case PhaseState.Warning:
                EnterWarning(phaseStart);
                break;
            case PhaseState.Stop:
                _ui.HideSelectedHex();
                _timeline.Enqueue(PhaseState.Free, phaseStart + stopPhase);
                break;
        }
        HandlerInvoker.Invoke(PhaseEntered, nameof(PhaseEntered), h => ((Action<PhaseState, double>)h)(next, phaseStart));
    }

    private void EnterFree(double phaseStart)
    {
        _roundNumber += 1;
        if (_roundNumber > 1 && volumeManager.IsAlive()) volumeManager.PlayFlashEffect(FlashSeconds);
        _ui.ShowCurrentRound(_roundNumber, RoundBannerSeconds);
        _ui.HideSelectedHex();
        var length = Sample(_firstFreePending ? _initialfreePhase : _freePhase);
        if (!_firstFreePending && hexManager is not null)
        {
            _currentHexLevelInt = Math.Max(1, Math.Min(_currentHexLevelInt + 1, maxHexLevel));
            hexManager.RebuildMatrixWithPooling(_currentHexLevelInt);
        }
        _firstFreePending = false;
        var warningAt = phaseStart + length;
        _timeline.Enqueue(PhaseState.Warning, warningAt);
        ScheduleWarningCountdown(warningAt, Math.Min(length, WarningCountdownSeconds));
    }

    private void EnterWarning(double phaseStart)
    {
        _ui.StopWarningCountdown();
        if (hexManager is not null)
        {
            var colours = Math.Max(1, hexManager.CurrentDiversity);
            var index = PickWithHash(_baseSeed32, _warningCount, colours);
            _warningCount += 1;
            AnnouncedLevel = index;
            if (hexManager.TryGetLevelInfo(index, out var materialName, out var color)) _ui.ShowSelectedHex(materialName, color);
            else _ui.HideSelectedHex();
            hexManager.PingPongOthersThenDeactivate(warningPhase, index);
        }
        _timeline.Enqueue(PhaseState.Stop, phaseStart + warningPhase);
    }

    private float Sample(FloatRange range)
    {
        var unit = Math.Clamp((float)_deterministicRng!.NextDouble(), 0f, 1f);
        return range.min + (range.max - range.min) * unit;
    }

    // The HUD's countdown ends at the warning's shared time, up to the drift between frame time and shared time.
    private void ScheduleWarningCountdown(double warningAt, float seconds)
    {
        StopRoutine(_warningCountdownHandle);
        _warningCountdownHandle = null;
        var delay = (float)Math.Max(0, warningAt - seconds - SharedTime);
        var routine = StartRoutine(WarningCountdownAfter(delay, seconds));
        _warningCountdownHandle = routine is { IsRunning: true } ? routine : null;
    }

    private IEnumerator WarningCountdownAfter(float delay, float seconds)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        _ui.BeginWarningCountdown(seconds);
        _warningCountdownHandle = null;
    }
}
