namespace Velkor.Net;

/// <summary>Adapts a plain text sink; warnings and errors get a prefix.</summary>
public sealed class DelegateNetLog(Action<string> sink) : INetLog
{
    public void Info(string message) => sink(message);
    public void Warning(string message) => sink("WARN " + message);
    public void Error(string message) => sink("ERROR " + message);
}
