using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Runs a FaceToFace race after the shared start: the race clock on the HUD, counted in shared
/// time against the race's limit.
/// </summary>
public sealed class FaceToFaceCore : ModeController
{
    internal InitialCountdownTimer? _countdown;
    public float raceDuration = 360;

    private FaceToFaceCoreUI? _ui;

    protected override GameMode Mode => GameMode.FaceToFace;

    protected override InitialCountdownTimer? Countdown => _countdown;

    protected override bool LogsMissingSingletons => false;

    protected override void OnCreate() => _ui = GetComponent<FaceToFaceCoreUI>();

    protected override void FadeInHud() => _ui?.FadeInGameUI();

    protected override void SendStart(double now) =>
        View?.Call(SetStartCall, RemoteCallTarget.All, now, raceDuration, SubtractiveRandom.SeedFromStartTime(now));

    [RemoteCallable]
    public void Rpc_SetStart(double networkStart, float totalDuration, int randomSeed, RemoteCallInfo info)
    {
        if (AcceptStart(networkStart, info)) BeginRound(networkStart);
    }

    protected override void SetUpRound(double networkStart) => _ui?.StartRaceTimers(networkStart, raceDuration);
}
