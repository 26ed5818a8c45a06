namespace Velkor.RemoteConfig;

/// <summary>A configuration document is not a bounded JSON object of bool, number and string values.</summary>
public sealed class RemoteConfigFormatException : RemoteConfigException
{
    public RemoteConfigFormatException(string message) : base(message)
    {
    }

    public RemoteConfigFormatException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
