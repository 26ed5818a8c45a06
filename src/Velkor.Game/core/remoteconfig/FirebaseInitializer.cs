using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.RemoteConfig;

/// <summary>Asks the remote configuration client to check its dependencies and logs the outcome; nothing depends on it.</summary>
public sealed class FirebaseInitializer : Behaviour
{
    private const string NotResolved = "Not all remote configuration dependencies could be resolved";

    protected override void OnFirstFrame() =>
        _ = RemoteConfigService.CheckDependenciesAsync().ContinueOnCallerContext(OnDependencyStatusReceived);

    /// <summary>The continuation of the dependency check, run on the main thread.</summary>
    public void OnDependencyStatusReceived(Task<DependencyStatus> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        try
        {
            if (!task.IsCompletedSuccessfully)
                throw new InvalidOperationException($"{NotResolved}.", task.Exception);
            if (task.Result != DependencyStatus.Available)
                throw new InvalidOperationException($"{NotResolved}: {task.Result}");
            Log.Info("[RC] Remote configuration dependencies are available.");
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e);
        }
    }
}
