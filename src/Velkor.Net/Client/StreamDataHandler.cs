namespace Velkor.Net;

/// <summary>Receives one state-stream blob of a view without a copy; the bytes are valid only during the call.</summary>
public delegate void StreamDataHandler(int viewId, int sender, double sentServerTime, ReadOnlySpan<byte> data);
