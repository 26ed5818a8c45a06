using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Runs a ColorDash round after the shared start, the start handshake being the one every mode
/// shares.
/// </summary>
public sealed class ColorDashCore : ModeController
{
    internal InitialCountdownTimer? InitCountdown;

    private ColorDashCoreUI? _ui;

    protected override GameMode Mode => GameMode.ColorDash;

    protected override InitialCountdownTimer? Countdown => InitCountdown;

    protected override void OnCreate() => _ui = GetComponent<ColorDashCoreUI>();

    protected override void FadeInHud() => _ui?.FadeInGameUI();

    protected override void SendStart(double now) => View?.Call(SetStartCall, RemoteCallTarget.AllBuffered, now);

    [RemoteCallable]
    public void Rpc_SetStart(double networkStart, RemoteCallInfo info)
    {
        if (AcceptStart(networkStart, info)) BeginRound(networkStart);
    }

    protected override void SetUpRound(double networkStart)
    {
    }
}
