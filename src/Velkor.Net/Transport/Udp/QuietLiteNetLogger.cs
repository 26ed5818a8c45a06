using LiteNetLib;

namespace Velkor.Net;

/// <summary>
/// Keeps LiteNetLib from printing to the console (it writes whole stack traces when, say, a
/// port is taken). Our transports report every failure themselves: as exceptions from Start and
/// as disconnect reasons.
/// </summary>
internal sealed class QuietLiteNetLogger : INetLogger
{
    public static readonly QuietLiteNetLogger Instance = new();

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
    }
}
