using Velkor.Engine.Logging;

namespace Velkor;

/// <summary>Calls every handler of a static event in order; one that throws is logged and the rest still run.</summary>
internal static class HandlerInvoker
{
    public static void Invoke(Delegate? handlers, string eventName, Action<Delegate> invoke)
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
                Log.Exception(e, $"{eventName} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name} failed: {e.Message}");
            }
        }
    }
}
