using Velkor.Engine;

namespace Velkor;

/// <summary>
/// The run-off past the finish: its children (built inactive) are switched on only once the
/// local player's finish has been reported, so volumes there act on a car that runs on after
/// finishing and never on one that turns at that end during the race. They come on after the
/// race-end shot has been posed on the rig, since a trigger reports its first overlap on the
/// next physics step.
/// </summary>
public sealed class FinishRunOff : Behaviour
{
    protected override void OnEnable() => LocalEvents.LocalPlayerFinished += Open;

    protected override void OnDisable() => LocalEvents.LocalPlayerFinished -= Open;

    private void Open()
    {
        foreach (var child in Transform.Children.ToList()) child.Owner.SetActive(true);
    }
}
