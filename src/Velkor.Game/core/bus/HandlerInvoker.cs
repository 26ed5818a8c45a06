using Velkor.Engine.Logging;

namespace Velkor;

/// <summary>The game's events: each handler in turn, a throwing one logged with the event and handler names.</summary>
internal static class HandlerInvoker
{
    public static void Invoke(Delegate? handlers, string eventName, Action<Delegate> invoke) =>
        Handlers.InvokeEach(handlers, invoke,
            (handler, e) => $"{eventName} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name} failed: {e.Message}");
}
