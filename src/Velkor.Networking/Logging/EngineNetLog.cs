using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Networking.Logging;

/// <summary>Sends the networking library's diagnostic lines to the engine's log.</summary>
public sealed class EngineNetLog : INetLog
{
    public void Info(string message) => Log.Info(message);

    public void Warning(string message) => Log.Warning(message);

    public void Error(string message) => Log.Error(message);
}
