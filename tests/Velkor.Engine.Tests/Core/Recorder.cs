/*
 * Provides the journal and the probe behaviours that the lifecycle tests share. A probe turns each
 * callback into a line in its own world's Recorder, so worlds do not mix.
 */
namespace Velkor.Engine.Tests.Core;

/// <summary>Per-world journal of callbacks, so behaviours can report without static state.</summary>
internal sealed class Recorder : WorldSystem
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);
}

/// <summary>Records every lifecycle callback as "Class:object:Callback".</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// GetType gives the run-time class, so callbacks inherited from Probe report the derived name.
    /// An override has to call its base to keep the line.
    /// </summary>
    protected void Note(string callback) => World.GetSystem<Recorder>().Add($"{GetType().Name}:{Owner.Name}:{callback}");

    protected internal override void OnCreate() => Note("Create");

    protected internal override void OnEnable() => Note("Enable");

    protected internal override void OnDisable() => Note("Disable");

    protected internal override void OnFirstFrame() => Note("First");

    protected internal override void OnDestroyed() => Note("Destroyed");
}

internal sealed class ProbeA : Probe;

[LifecycleOrder(-10)]
internal sealed class EarlyProbe : Probe;

[LifecycleOrder(10)]
internal sealed class LateProbe : Probe;

internal sealed class FrameProbe : Probe
{
    protected internal override void OnFrame() => Note("Frame");
}
