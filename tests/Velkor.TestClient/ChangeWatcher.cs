using Velkor.Engine;

namespace Velkor.TestClient;

/// <summary>
/// Reports each component of a kind in the scene whenever its watched state changes, and when it
/// is first seen; forgets components that are gone.
/// </summary>
public abstract class ChangeWatcher<T, TState> : Behaviour where T : Component
{
    private readonly Dictionary<T, TState> _seen = [];

    protected MilestoneWriter? Report { get; private set; }

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => Report = report;

    protected abstract TState StateOf(T component);

    protected abstract Milestone Describe(T component, TState state);

    protected override void OnAfterFrame()
    {
        foreach (var component in World.FindAll<T>(includeInactive: true))
        {
            var state = StateOf(component);
            if (_seen.TryGetValue(component, out var was) && EqualityComparer<TState>.Default.Equals(was, state)) continue;
            _seen[component] = state;
            Report?.Write(Describe(component, state));
        }
        foreach (var gone in _seen.Keys.Where(c => !c.IsAlive()).ToList()) _seen.Remove(gone);
    }
}
