namespace Velkor.Net;

/// <summary>A raised event as delivered: its code, content and who sent it.</summary>
public sealed record NetEvent(byte Code, object? Content, SenderStamp Sender);
