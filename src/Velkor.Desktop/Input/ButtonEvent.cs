using Raylib_cs;

namespace Velkor.Desktop.Input;

/// <summary>One press or release of a mouse button as the window system reported it.</summary>
public readonly record struct ButtonEvent(MouseButton Button, bool IsPress);
