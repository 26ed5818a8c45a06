using System.Collections.Concurrent;

namespace Velkor.RemoteConfig.Tests;

/// <summary>
/// A main-thread stand-in: callbacks posted to it run one by one on the thread that runs
/// <see cref="Run"/>, like the engine's end-of-frame continuation pump.
/// </summary>
internal sealed class SingleThreadContext : SynchronizationContext
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();

    private SingleThreadContext()
    {
        ThreadId = Environment.CurrentManagedThreadId;
    }

    public int ThreadId { get; }

    public bool IsOnThread => Environment.CurrentManagedThreadId == ThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The main thread is never entered synchronously.");

    /// <summary>Runs an async body on this thread with the context installed, pumping until it ends.</summary>
    public static void Run(Func<SingleThreadContext, Task> body)
    {
        var previous = Current;
        var context = new SingleThreadContext();
        SetSynchronizationContext(context);
        try
        {
            var task = body(context);
            task.ContinueWith(_ => context._queue.CompleteAdding(), TaskScheduler.Default);
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            foreach (var (callback, state) in context._queue.GetConsumingEnumerable(deadline.Token))
                callback(state);
            task.GetAwaiter().GetResult();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
