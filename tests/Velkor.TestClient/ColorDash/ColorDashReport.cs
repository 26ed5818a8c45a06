using Velkor.Engine;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports a ColorDash round as this client plays it: each phase it enters, with the phase's
/// scheduled shared time and the shared time it was entered at; the grid laid for each
/// sub-round (its digest and number of colours); each announced colour; and the local player's
/// own elimination. It follows whichever ColorDash controller the current arena has.
/// </summary>
public sealed class ColorDashReport : NetCallbacksBehaviour
{
    // An arena has one round controller: the ColorDash one, or another mode's.
    private readonly SceneLookup<ModeController> _controller = new();
    private MilestoneWriter? _report;
    private ColorDashCore? _core;

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnCreate() => World.KeepAcrossLoads(Owner);

    protected override void OnDisable()
    {
        base.OnDisable();
        Follow(null);
    }

    protected override void OnFrame()
    {
        var current = _controller.In(World) as ColorDashCore;
        if (current != _core) Follow(current);
    }

    public override void OnPlayerPropertiesUpdate(Player player, IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        if (Session.Client is not { } client || player.ActorNumber != client.LocalPlayer.ActorNumber) return;
        if (changed[GameKeys.Player.ELIMINATED] is true)
            Write(new Milestone(Milestone.OwnEliminated) { Actor = player.ActorNumber, Round = _core?.RoundNumber, Time = client.ServerTime });
    }

    private void Follow(ColorDashCore? core)
    {
        if (_core.IsAlive()) _core.PhaseEntered -= OnPhaseEntered;
        _core = core;
        if (core is not null) core.PhaseEntered += OnPhaseEntered;
    }

    private void OnPhaseEntered(ColorDashCore.PhaseState phase, double scheduled)
    {
        var core = _core!;
        var now = Session.Client?.ServerTime;
        Write(new Milestone(Milestone.PhaseEntered) { Phase = phase.ToString(), Round = core.RoundNumber, Time = scheduled, SeenAt = now });
        if (core.hexManager is not { } grid) return;
        if (phase == ColorDashCore.PhaseState.Free)
            Write(new Milestone(Milestone.GridLaid) { Round = core.RoundNumber, Digest = GridDigest.Of(grid), Level = grid.CurrentDiversity, Time = now });
        if (phase == ColorDashCore.PhaseState.Warning)
        {
            grid.TryGetLevelInfo(core.AnnouncedLevel, out var name, out _);
            Write(new Milestone(Milestone.ColourAnnounced) { Round = core.RoundNumber, Level = core.AnnouncedLevel, Message = name, Time = now });
        }
    }

    private void Write(Milestone milestone) => _report?.Write(milestone);
}
