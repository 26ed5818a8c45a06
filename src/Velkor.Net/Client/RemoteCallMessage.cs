namespace Velkor.Net;

/// <summary>A remote call as delivered: who sent it, and the shared time at which they sent it.</summary>
public sealed record RemoteCallMessage(int ViewId, string Method, object?[] Args, SenderStamp Sender, double SentServerTime);
