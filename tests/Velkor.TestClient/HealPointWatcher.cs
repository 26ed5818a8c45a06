using Velkor.Engine;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports each heal point of the arena as it goes away and comes back, by its number, at the
/// shared time of the frame that saw it; the points' first state is not reported.
/// </summary>
public sealed class HealPointWatcher : Behaviour
{
    private readonly Dictionary<HealPointEntity, bool> _shown = [];
    private MilestoneWriter? _report;

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnAfterFrame()
    {
        foreach (var point in World.FindAll<HealPointEntity>(includeInactive: true))
        {
            var shown = point.Owner.ActiveInHierarchy;
            if (_shown.TryGetValue(point, out var was) && was != shown)
                _report?.Write(new Milestone(Milestone.HealPoint) { Point = point.Id, Shown = shown, Time = NetworkSession.Of(World).Client?.ServerTime });
            _shown[point] = shown;
        }
        foreach (var gone in _shown.Keys.Where(p => !p.IsAlive()).ToList()) _shown.Remove(gone);
    }
}
