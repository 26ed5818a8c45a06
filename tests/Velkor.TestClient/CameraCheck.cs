using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Rendering;

namespace Velkor.TestClient;

/// <summary>
/// Checks at the end of every frame, where the frame would be drawn, that exactly one main camera
/// and one audio listener are on. It reports which ones whenever they change, and a violation
/// whenever the counts turn wrong (once per change, not every frame).
/// </summary>
public sealed class CameraCheck : Behaviour
{
    private MilestoneWriter? _report;
    private string _lastSeen = "";

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnCreate() => World.KeepAcrossLoads(Owner);

    protected override void OnAfterFrame()
    {
        var cameras = World.FindAll<Camera>().Where(c => c.IsActiveAndEnabled && c.Owner.CompareTag(Tags.MainCamera)).Select(c => PathOf(c.Owner)).ToList();
        var listeners = World.FindAll<AudioListener>().Where(l => l.IsActiveAndEnabled).Select(l => PathOf(l.Owner)).ToList();
        var seen = $"cameras [{string.Join(", ", cameras)}], listeners [{string.Join(", ", listeners)}]";
        if (seen == _lastSeen) return;
        _lastSeen = seen;
        var kind = cameras.Count == 1 && listeners.Count == 1 ? Milestone.MainCamera : Milestone.CameraViolation;
        _report?.Write(new Milestone(kind) { Cameras = cameras.Count, Listeners = listeners.Count, Message = seen });
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.Owner.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
