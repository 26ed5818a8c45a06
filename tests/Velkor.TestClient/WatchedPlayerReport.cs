using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor.TestClient;

/// <summary>
/// Reports whom the local player watches while spectating, each time it changes (-1 while
/// nobody can be watched), and presses the observer page's Previous and Next buttons in the
/// order given, as a player would: through <see cref="Button.Press"/>, only once the page is
/// fully shown (the spectator camera goes on by itself after the wreck, its page still
/// transparent until spectating is chosen) and the view has stayed put for <see cref="StepPauseSeconds"/>. It follows whichever
/// spectator the current arena has.
/// </summary>
public sealed class WatchedPlayerReport : Behaviour
{
    public const double StepPauseSeconds = 1;

    private readonly Queue<ObserverStep> _steps = [];
    private MilestoneWriter? _report;
    private readonly SceneLookup<ObserverCameraManager> _spectators = new();
    private ObserverCameraManager? _spectator;
    private int? _reported;
    private double _settledSince;

    /// <summary>Where milestones go and which buttons to press; set once, right after the component is added.</summary>
    public void Follow(MilestoneWriter report, IEnumerable<ObserverStep> steps)
    {
        _report = report;
        foreach (var step in steps) _steps.Enqueue(step);
    }

    protected override void OnCreate() => World.KeepAcrossLoads(Owner);

    protected override void OnFrame()
    {
        var spectator = _spectators.In(World);
        if (spectator != _spectator)
        {
            _spectator = spectator;
            _reported = null;
        }
        if (spectator is not { IsObserverMode: true }) return;

        var now = World.Time.UnscaledTime;
        var watched = spectator.CurrentObservedActorNumber;
        if (_reported != watched)
        {
            _reported = watched;
            _settledSince = now;
            _report?.Write(new Milestone(Milestone.Spectating) { Actor = watched });
            return;
        }
        if (_steps.Count == 0 || now - _settledSince < StepPauseSeconds) return;
        var name = _steps.Peek() == ObserverStep.Next ? ObserverPage.NextName : ObserverPage.PreviousName;
        var button = spectator.Owner.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Owner.Name == name);
        if (button is null || CanvasGroup.StateOf(button.Owner).Alpha < 0.999f || !button.Press()) return;
        var step = _steps.Dequeue();
        _settledSince = now;
        _report?.Write(new Milestone(Milestone.SpectatorStep) { Message = step == ObserverStep.Next ? "next" : "previous" });
    }
}
