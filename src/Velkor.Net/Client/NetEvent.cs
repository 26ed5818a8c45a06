namespace Velkor.Net;

/// <summary>A raised event as delivered: its code, content and sending actor.</summary>
public sealed record NetEvent(byte Code, object? Content, int Sender);
