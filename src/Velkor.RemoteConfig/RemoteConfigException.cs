namespace Velkor.RemoteConfig;

/// <summary>
/// A fetch of the remote configuration did not succeed. The message says why (server away,
/// refused, malformed document); being an expected outcome rather than a fault, it prints as
/// that one line, without a stack trace. The cause stays in <see cref="Exception.InnerException"/>.
/// </summary>
public class RemoteConfigException : Exception
{
    public RemoteConfigException(string message) : base(message)
    {
    }

    public RemoteConfigException(string message, Exception innerException) : base(message, innerException)
    {
    }

    public override string ToString() => $"{GetType().FullName}: {Message}";
}
