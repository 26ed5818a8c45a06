namespace Velkor.Net;

/// <summary>How a room request treats an existing or missing room.</summary>
internal enum EnterMode : byte
{
    JoinOrCreate = 0,
    Join = 1,
    Create = 2,
}
