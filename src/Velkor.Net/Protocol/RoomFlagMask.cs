namespace Velkor.Net;

/// <summary>Which room flags a flag change carries.</summary>
internal static class RoomFlagMask
{
    public const byte Open = 1;
    public const byte Visible = 2;
    public const byte MaxPlayers = 4;
}
