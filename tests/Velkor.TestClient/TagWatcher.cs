using Velkor.Engine;
using Velkor.Engine.UI;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports each vehicle's player tag as its shown name or visibility changes: the text of the
/// tag's name, whether the tag is on, and the vehicle's view and owner.
/// </summary>
public sealed class TagWatcher : Behaviour
{
    private readonly Dictionary<PlayerBillboard, (string Name, bool Shown)> _seen = [];
    private MilestoneWriter? _report;

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnAfterFrame()
    {
        foreach (var tag in World.FindAll<PlayerBillboard>(includeInactive: true))
        {
            var state = (tag.nameLabels.FirstOrDefault()?.Text ?? "", tag.Owner.ActiveInHierarchy);
            if (_seen.TryGetValue(tag, out var was) && was == state) continue;
            _seen[tag] = state;
            var view = tag.GetComponentInParent<NetworkView>();
            _report?.Write(new Milestone(Milestone.Tag) { View = view?.ViewId, Actor = view?.OwnerActor, Message = state.Item1, Shown = state.Item2 });
        }
        foreach (var gone in _seen.Keys.Where(t => !t.IsAlive()).ToList()) _seen.Remove(gone);
    }
}
