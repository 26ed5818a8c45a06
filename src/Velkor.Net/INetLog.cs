namespace Velkor.Net;

/// <summary>Where the service writes its diagnostic lines.</summary>
public interface INetLog
{
    void Info(string message);
    void Warning(string message);
}
