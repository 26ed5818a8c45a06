using System.Numerics;
using Raylib_cs;

namespace Velkor.Desktop.Input;

/// <summary>
/// What the window library tells of the keyboard and mouse, as the input bridge reads it once a
/// frame. Levels are as of the library's last poll; the queues hold what came since.
/// </summary>
public interface IWindowInput
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key from the queue of presses since the last poll, or <see cref="KeyboardKey.Null"/> when it is empty.</summary>
    KeyboardKey GetKeyPressed();

    bool IsMouseButtonDown(MouseButton button);

    /// <summary>Whether the pointer is over the window's drawing area.</summary>
    bool IsCursorOnScreen { get; }

    Vector2 MousePosition { get; }

    float GetMouseWheelMove();

    /// <summary>The next typed character (a code point) from the library's queue, or 0 when it is empty.</summary>
    int GetCharPressed();

    /// <summary>
    /// Mouse button presses and releases since the previous call, in order, straight from the
    /// window system, wherever the pointer was; nothing where the system cannot tell them.
    /// </summary>
    void TakeButtonEvents(List<ButtonEvent> into);
}
