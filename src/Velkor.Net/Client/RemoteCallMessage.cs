namespace Velkor.Net;

/// <summary>A remote call as delivered, with the shared time at which its sender sent it.</summary>
public sealed record RemoteCallMessage(int ViewId, string Method, object?[] Args, int Sender, double SentServerTime);
