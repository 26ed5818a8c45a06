/*
 * Serves as NetServer's log when its constructor is given none.
 */
namespace Velkor.Net;

/// <summary>Discards everything.</summary>
public sealed class NullNetLog : INetLog
{
    public void Info(string message) { }
    public void Warning(string message) { }
    public void Error(string message) { }
}
