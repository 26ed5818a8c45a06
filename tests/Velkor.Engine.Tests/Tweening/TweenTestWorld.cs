using Velkor.Engine.Logging;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Tweening;

/// <summary>A hand-stepped world for tween tests, plus a plain value to tween; fails the test on an error it did not expect.</summary>
public sealed class TweenTestWorld : IDisposable
{
    /// <summary>A quarter second stays below the clock's per-frame clamp.</summary>
    public const double Frame = 0.25;

    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();

    public World World { get; } = new(new ManualTimeSource());

    public float Value { get; set; }

    /// <summary>Steps whole quarter-second frames until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds) => World.Step(Frame, (int)Math.Round(seconds / Frame));

    public void Dispose()
    {
        using (_errors) World.Dispose();
    }
}
