using Velkor.Engine;

namespace Velkor;

/// <summary>
/// The spectator camera. Its two process-wide flags say whether the local player is spectating
/// and whom it watches; anyone may read them, only the spectator camera writes them.
/// </summary>
public sealed class ObserverCameraManager : Behaviour
{
    public const int NoObservedActor = -1;

    /// <summary>The local player is spectating.</summary>
    public static bool IsObserverModeStatic { get; private set; }

    /// <summary>The actor number of the player being watched, or <see cref="NoObservedActor"/>.</summary>
    public static int CurrentObservedActorStatic { get; private set; } = NoObservedActor;

    protected override void OnDestroyed() => ClearObserverState();

    /// <summary>Spectating begins, or the watched player changes.</summary>
    internal static void SetObserverState(bool observing, int observedActor)
    {
        IsObserverModeStatic = observing;
        CurrentObservedActorStatic = observing ? observedActor : NoObservedActor;
    }

    /// <summary>Back to not spectating: at round over and when the spectator camera goes with its arena.</summary>
    internal static void ClearObserverState() => SetObserverState(false, NoObservedActor);
}
