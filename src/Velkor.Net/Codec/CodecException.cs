namespace Velkor.Net;

/// <summary>A value or message broke the wire format or one of its limits.</summary>
public sealed class CodecException(string message) : Exception(message);
