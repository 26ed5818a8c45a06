using System.Collections;
using Velkor.Engine.Logging;

/// <summary>Lets a timed routine wait for a task of the remote configuration client.</summary>
public static class TaskExt
{
    /// <summary>A routine step that waits frame by frame until the task has completed, then logs its failure, if any.</summary>
    public static IEnumerator AsIEnumerator(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        while (!task.IsCompleted)
            yield return null;
        if (task.Exception is { } failure)
        {
            var cause = failure.InnerExceptions.Count == 1 ? failure.InnerExceptions[0] : failure;
            Log.Exception(cause, $"A background task failed: {cause.Message}");
        }
    }
}
