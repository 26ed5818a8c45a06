using Velkor.Engine;

namespace Velkor.TestClient;

/// <summary>
/// A driver that goes through part of the game as a player would, one step a frame: each step
/// says whether it acted, and waits by saying false. It lives across scene loads and is done
/// when its steps run out.
/// </summary>
public abstract class StepDriver : Behaviour
{
    private MilestoneWriter? _report;
    private ClientOptions? _options;
    private IEnumerator<bool>? _steps;

    /// <summary>True once the visit is over (or there is none to make).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Sets the visit; called once, right after the component is added.</summary>
    public void Follow(ClientOptions options, MilestoneWriter report)
    {
        _options = options;
        _report = report;
        IsDone = !Visits(options);
    }

    /// <summary>Whether these options ask for a visit at all.</summary>
    protected virtual bool Visits(ClientOptions options) => true;

    /// <summary>The visit's steps.</summary>
    protected abstract IEnumerable<bool> Visit(ClientOptions options);

    protected override void OnCreate() => World.KeepAcrossLoads(Owner);

    protected override void OnFrame()
    {
        if (IsDone || _options is null) return;
        _steps ??= Visit(_options).GetEnumerator();
        if (!_steps.MoveNext()) IsDone = true;
    }

    protected void Report(Milestone milestone) => _report?.Write(milestone);
}
