using System.Reflection;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// Runs a received remote call on the behaviours of its view's object: every behaviour with a
/// marked method of that name whose parameters fit the arguments. Anything else is dropped
/// with a warning naming the view and the method.
/// </summary>
internal static class RemoteCallDispatcher
{
    public static void Dispatch(NetworkView view, RemoteCallMessage call)
    {
        var info = new RemoteCallInfo(call.Sender, call.SentServerTime, view);
        var named = false;
        var ran = false;
        foreach (var component in view.Owner.Components.ToArray())
        {
            if (component is not Behaviour behaviour || !behaviour.IsAlive()) continue;
            var methods = CallableMethods.Find(behaviour.GetType(), call.Method);
            if (methods.Length == 0) continue;
            named = true;
            foreach (var method in methods)
            {
                if (method.Bind(call.Args, info) is not { } bound) continue;
                Invoke(behaviour, method.Method, bound);
                ran = true;
                break;
            }
        }
        if (ran) return;
        var reason = named
            ? $"its arguments ({Describe(call.Args)}) do not fit"
            : "no behaviour of the object has such a remote-callable method";
        Log.Warning($"Remote call '{call.Method}' on view {view.ViewId} ('{view.Name}') from actor {call.Sender.Actor} dropped: {reason}.");
    }

    private static void Invoke(Behaviour behaviour, MethodInfo method, object?[] args)
    {
        try
        {
            method.Invoke(behaviour, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Failures.Report(behaviour, method.Name, e.InnerException);
        }
    }

    private static string Describe(object?[] args) =>
        string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
}
