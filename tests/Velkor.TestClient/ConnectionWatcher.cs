using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor.TestClient;

/// <summary>
/// Reports each time the connection overlay comes up, with its error line, and, when told to,
/// presses its Reconnect button as a player stranded in an arena would (in the menu the game
/// reconnects by itself).
/// </summary>
public sealed class ConnectionWatcher : Behaviour
{
    private MilestoneWriter? _report;
    private MilestoneObserver? _observer;
    private bool _reconnect;
    private bool _shown;
    private bool _pressed;

    /// <summary>Sets the watch; called once, right after the component is added.</summary>
    public void Follow(ClientOptions options, MilestoneObserver observer, MilestoneWriter report)
    {
        _reconnect = options.Reconnect;
        _observer = observer;
        _report = report;
    }

    protected override void OnCreate() => World.KeepAcrossLoads(Owner);

    protected override void OnFrame()
    {
        if (World.FindFirst<NetworkChecker>() is not { canvas: { } overlay } checker) return;
        if (!overlay.Enabled)
        {
            _shown = false;
            _pressed = false;
            return;
        }
        if (!_shown)
        {
            _shown = true;
            _report?.Write(new Milestone(Milestone.ConnectionLost) { Message = checker.errorText?.Text, Match = _observer?.Match });
        }
        if (!_reconnect || _pressed || World.ActiveSceneName == GameScenes.MainMenu) return;
        var button = overlay.GetComponentsInChildren<Button>().Find(b => b.Owner.Name == "ReconnectButton");
        if (button is null || !button.Press()) return;
        _pressed = true;
        _report?.Write(new Milestone(Milestone.ReconnectPressed) { Match = _observer?.Match });
    }
}
