namespace Velkor.RemoteConfig;

/// <summary>
/// Continuations that run on the caller's <see cref="SynchronizationContext"/> (the engine's
/// main thread) rather than on a pool thread, for code that continues a task without awaiting it.
/// </summary>
public static class CallerContextExtensions
{
    public static Task ContinueOnCallerContext(this Task task, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        return task.ContinueWith(continuation, CancellationToken.None, TaskContinuationOptions.None, CallerScheduler());
    }

    public static Task ContinueOnCallerContext<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        return task.ContinueWith(continuation, CancellationToken.None, TaskContinuationOptions.None, CallerScheduler());
    }

    private static TaskScheduler CallerScheduler() =>
        SynchronizationContext.Current is null ? TaskScheduler.Default : TaskScheduler.FromCurrentSynchronizationContext();
}
