using Velkor.Engine;

/// <summary>On a vehicle moved by a portal: the frame time until which it ignores every portal.</summary>
public sealed class TeleportMarker : Component
{
    public float ignoreUntil;
}
