namespace Velkor.Net;

/// <summary>Bounds of protocol fields, tighter than the codec's general string bound.</summary>
internal static class ProtocolLimits
{
    public const byte Version = 2;
    public const int MaxRoomName = 64;
    public const int MaxNickname = 64;
    public const int MaxRegion = 16;
    public const int MaxMethodName = 64;
    public const int MaxTemplateName = 128;
    public const int MaxPropertyKey = 128;
    public const int MaxPropertiesPerTable = 256;
    public const int MaxLobbyKeys = 32;
    public const int ViewIdsPerActor = 1000;
}
