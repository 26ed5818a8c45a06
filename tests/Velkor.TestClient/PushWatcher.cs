using Velkor.Engine;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports each vehicle's collision pushes as their counts change: how many its owner sent for
/// its hits and how many it took from the network, with its view and owner, at the shared time
/// of the frame that saw the change.
/// </summary>
public sealed class PushWatcher : Behaviour
{
    private readonly Dictionary<CollisionForceWithEvents, (int Sent, int Applied)> _seen = [];
    private MilestoneWriter? _report;

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnAfterFrame()
    {
        foreach (var push in World.FindAll<CollisionForceWithEvents>())
        {
            var counts = (push.SentPushes, push.AppliedPushes);
            if (counts == _seen.GetValueOrDefault(push)) continue;
            _seen[push] = counts;
            var view = push.GetComponent<NetworkView>();
            _report?.Write(new Milestone(Milestone.Push)
            {
                View = view?.ViewId,
                Actor = view?.OwnerActor,
                Sent = counts.SentPushes,
                Applied = counts.AppliedPushes,
                Time = NetworkSession.Of(World).Client?.ServerTime,
            });
        }
        foreach (var gone in _seen.Keys.Where(p => !p.IsAlive()).ToList()) _seen.Remove(gone);
    }
}
