namespace Velkor.Engine.Routines;

/// <summary>
/// What a routine yields to pause. Yielding null waits for the next frame; yielding a
/// <see cref="Routine"/> or a nested enumerator waits for it to finish; yielding an
/// <see cref="IWaitable"/> waits until it reports done. Wait objects hold no per-use state,
/// so one instance may be yielded again and again.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    public static readonly Wait NextFrame = new FramesWait(1);

    /// <summary>Resumes after the frame is rendered, before deferred destroys and scene loads.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes right after the next fixed step's callbacks and physics.</summary>
    public static readonly Wait FixedStep = new FixedStepWait();

    public static Wait Frames(int count) => new FramesWait(Math.Max(1, count));

    /// <summary>Seconds of scaled frame time.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Seconds of unscaled real time.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);
}

internal sealed class FramesWait(int frames) : Wait
{
    public int Count { get; } = frames;
}

internal sealed class SecondsWait(float seconds, bool realTime) : Wait
{
    public float Duration { get; } = seconds;

    public bool RealTime { get; } = realTime;
}

internal sealed class ConditionWait(Func<bool> condition, bool expected) : Wait
{
    public bool IsSatisfied() => condition() == expected;
}

internal sealed class EndOfFrameWait : Wait;

internal sealed class FixedStepWait : Wait;

/// <summary>Anything a routine can wait on until it is done (a scene load, a fetch, a tween).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
