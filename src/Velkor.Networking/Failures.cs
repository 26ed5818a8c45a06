using Velkor.Engine;
using Velkor.Engine.Logging;

namespace Velkor.Networking;

/// <summary>Runs game code reached from the network so that one failure is logged and the rest goes on.</summary>
internal static class Failures
{
    public static void Guard(object target, string callback, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Report(target, callback, e);
        }
    }

    public static void Report(object target, string callback, Exception e)
    {
        var where = target is Component component ? $" on '{component.Name}'" : "";
        Log.Exception(e, $"{e.GetType().Name} in {target.GetType().Name}.{callback}{where}: {e.Message}");
    }
}
