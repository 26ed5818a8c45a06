namespace Velkor.Engine.Input;

/// <summary>
/// A key or mouse button as a source reports it for one frame: whether it is down now, and how
/// many times it went down since the previous frame. The count keeps a press that was let go
/// again before the frame began, which the level alone would lose.
/// </summary>
public readonly record struct ButtonSample(bool IsDown, int PressCount);
