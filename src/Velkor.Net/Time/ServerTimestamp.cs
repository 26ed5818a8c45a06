namespace Velkor.Net;

/// <summary>Conversion of shared seconds to the wrapping 32-bit millisecond timestamp.</summary>
public static class ServerTimestamp
{
    public static int FromSeconds(double seconds) => unchecked((int)(long)Math.Floor(seconds * 1000.0));
}
