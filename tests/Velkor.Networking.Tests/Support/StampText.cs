using Velkor.Net;

namespace Velkor.Networking.Tests.Support;

internal static class StampText
{
    /// <summary>The sending actor, with "*" when it was the master.</summary>
    public static string Of(SenderStamp stamp) => $"{stamp.Actor}{(stamp.WasMaster ? "*" : "")}";
}
