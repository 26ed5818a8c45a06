namespace Velkor.Engine.Logging;

/// <summary>
/// Raises an event one handler at a time: a handler that throws is logged and the others still
/// run, in the order they were added.
/// </summary>
public static class Handlers
{
    /// <param name="describeFailure">The log text for a handler that threw.</param>
    public static void InvokeEach(Delegate? handlers, Action<Delegate> invoke, Func<Delegate, Exception, string> describeFailure)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                invoke(handler);
            }
            catch (Exception e)
            {
                Log.Exception(e, describeFailure(handler, e));
            }
        }
    }
}
