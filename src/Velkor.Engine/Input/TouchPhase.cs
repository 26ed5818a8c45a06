namespace Velkor.Engine.Input;

/// <summary>Where a finger is in its contact with the screen during the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}
