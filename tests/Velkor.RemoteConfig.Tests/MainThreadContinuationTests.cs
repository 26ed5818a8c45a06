/*
 * Checks that tasks from RemoteConfigClient complete on the thread that called it, even when the
 * source answers from a pool thread. SingleThreadContext.Run runs an async body on one main
 * thread, and CompletesOnThread reports whether a task finished there. Awaiting alone would prove
 * nothing, since an await inside the body returns to that context anyway.
 */
namespace Velkor.RemoteConfig.Tests;

public class MainThreadContinuationTests
{
    // A source that answers from a pool thread, as a network source would.
    private sealed class PoolThreadSource : IConfigSource
    {
        public async Task<string> GetDocumentAsync(CancellationToken cancellationToken)
        {
            await Task.Yield();
            // ConfigureAwait(false) lets the method finish on the pool thread, so getting back to
            // the caller is left to the client.
            return await Task.Run(() => """{"mm_max_rooms":7}""", cancellationToken).ConfigureAwait(false);
        }
    }

    private readonly RemoteConfigClient _client = new(new RemoteConfigClientOptions { Source = new PoolThreadSource() });

    [Fact]
    public void EveryOperationCompletesOnTheCallersContext()
    {
        SingleThreadContext.Run(async main =>
        {
            Assert.True(main.IsOnThread, "the body starts on the main thread");
            Assert.True(await CompletesOnThread(main, _client.CheckDependenciesAsync()), "dependency check");
            Assert.True(await CompletesOnThread(main, _client.SetDefaultsAsync(new Dictionary<string, object> { ["mm_max_rooms"] = 10 })), "defaults");
            Assert.True(await CompletesOnThread(main, _client.FetchAsync(TimeSpan.Zero)), "fetch");
            Assert.True(await CompletesOnThread(main, _client.ActivateAsync()), "activate");
            // The default was 10 and the source says 7, so the operations really ran.
            Assert.Equal(7, _client.GetLong("mm_max_rooms"));
        });
    }

    [Fact]
    public void AFailedFetchAlsoCompletesOnTheCallersContext()
    {
        var failing = new RemoteConfigClient(new RemoteConfigClientOptions
        {
            Source = new InMemoryConfigSource { Failure = new IOException("offline") },
        });

        SingleThreadContext.Run(async main =>
        {
            // The task is kept in a variable because awaiting it would throw; CompletesOnThread
            // only observes it.
            var fetch = failing.FetchAsync(TimeSpan.Zero);
            Assert.True(await CompletesOnThread(main, fetch));
            Assert.True(fetch.IsFaulted);
        });
    }

    [Fact]
    public void ContinuationsWithoutAwaitRunOnTheCallersContext()
    {
        SingleThreadContext.Run(async main =>
        {
            var ranOnMain = false;
            DependencyStatus? status = null;

            // The callback form gets the finished task and reads its Result without blocking.
            await _client.CheckDependenciesAsync().ContinueOnCallerContext(task =>
            {
                ranOnMain = main.IsOnThread;
                status = task.Result;
            });

            Assert.True(ranOnMain);
            Assert.Equal(DependencyStatus.Available, status);
        });
    }

    // Observes the thread that completes the task itself, not the thread of a later await.
    private static async Task<bool> CompletesOnThread(SingleThreadContext main, Task task)
    {
        var onMain = false;
        // ExecuteSynchronously runs the callback on the thread that completes the task, or at once
        // on the calling thread if it is already complete. TaskScheduler.Default keeps the current
        // scheduler out of it.
        await task.ContinueWith(
            _ => onMain = main.IsOnThread,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return onMain;
    }
}
