namespace Velkor.Net;

/// <summary>Where the service writes its diagnostic lines.</summary>
public interface INetLog
{
    void Info(string message);
    void Warning(string message);

    /// <summary>A fault of the service itself (a bug), never of what a client sent.</summary>
    void Error(string message);
}
