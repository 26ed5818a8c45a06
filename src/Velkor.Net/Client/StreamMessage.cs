namespace Velkor.Net;

/// <summary>One state-stream blob of a view, with the shared time at which its owner sent it.</summary>
public sealed record StreamMessage(int ViewId, int Sender, double SentServerTime, byte[] Data);
