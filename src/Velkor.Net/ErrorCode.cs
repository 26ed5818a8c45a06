/*
 * Names the short codes that NetServer passes on when it turns a request down, such as
 * GameNotFound for a Join to a missing room or GameExists for a Create of an open one.
 */
namespace Velkor.Net;

/// <summary>Codes the server answers a refused request with.</summary>
public static class ErrorCode
{
    public const short GameClosed = 32764;
    public const short GameFull = 32765;
    public const short GameExists = 32000;
    public const short GameNotFound = 32001;
    public const short NotAllowed = -2;
    public const short NotInRoom = -3;
    public const short InvalidRequest = -4;
    public const short ExpectedValuesMismatch = -5;
    public const short TooManyProperties = -6;
    public const short TooManyBuffered = -7;
    public const short PropertiesTooLarge = -8;
}
