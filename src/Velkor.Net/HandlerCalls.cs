using System.Runtime.CompilerServices;

namespace Velkor.Net;

/// <summary>
/// Raises an event one handler at a time, in the order they were added: a handler that throws
/// is logged and the others still run. Walking the handlers allocates nothing, so streams may
/// be raised this way many times a second.
/// </summary>
internal static class HandlerCalls
{
    /// <param name="invoke">Calls one handler with <paramref name="args"/>; a static lambda, so that nothing is captured.</param>
    public static void InvokeEach<THandler, TArgs>(THandler? handlers, TArgs args, Action<THandler, TArgs> invoke, INetLog log, string eventName)
        where THandler : Delegate
        where TArgs : allows ref struct
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                invoke(handler, args);
            }
            catch (Exception e)
            {
                log.Warning($"{eventName} handler {Describe(handler)} threw: {e}");
            }
        }
    }

    /// <summary>The handler's class and method; a lambda is named by the class it was written in.</summary>
    private static string Describe(Delegate handler)
    {
        var type = handler.Method.DeclaringType;
        while (type is { DeclaringType: not null } && type.IsDefined(typeof(CompilerGeneratedAttribute), false)) type = type.DeclaringType;
        return $"{type?.Name}.{handler.Method.Name}";
    }
}
