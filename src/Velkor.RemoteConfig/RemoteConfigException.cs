namespace Velkor.RemoteConfig;

/// <summary>A fetch of the remote configuration did not succeed.</summary>
public class RemoteConfigException : Exception
{
    public RemoteConfigException(string message) : base(message)
    {
    }

    public RemoteConfigException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
