namespace Velkor.Networking;

/// <summary>A received state-stream section did not hold what its reader asked for.</summary>
public sealed class StreamFormatException(string message) : Exception(message);
