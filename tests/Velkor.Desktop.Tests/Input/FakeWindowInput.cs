/*
 * Plays the window library for input tests: a test fills the sets and queues, and code reads them
 * through IWindowInput. Held keys and buttons stay until the test removes them, while key presses
 * and button events are used up by reading.
 */
using System.Numerics;
using Raylib_cs;
using Velkor.Desktop.Input;

namespace Velkor.Desktop.Tests.Input;

/// <summary>A window library set by hand: levels as of its last poll, and the queues it gathered since.</summary>
public sealed class FakeWindowInput : IWindowInput
{
    public HashSet<KeyboardKey> KeysDown { get; } = [];

    public Queue<KeyboardKey> KeyPresses { get; } = new();

    public HashSet<MouseButton> ButtonsDown { get; } = [];

    public List<ButtonEvent> ButtonEvents { get; } = [];

    public bool IsCursorOnScreen { get; set; } = true;

    public Vector2 MousePosition { get; set; }

    public bool IsKeyDown(KeyboardKey key) => KeysDown.Contains(key);

    /// <summary>
    /// Gives one press per call, oldest first, then Null, which can end a loop that drains the
    /// queue.
    /// </summary>
    public KeyboardKey GetKeyPressed() => KeyPresses.TryDequeue(out var key) ? key : KeyboardKey.Null;

    public bool IsMouseButtonDown(MouseButton button) => ButtonsDown.Contains(button);

    public float GetMouseWheelMove() => 0;

    public int GetCharPressed() => 0;

    public void TakeButtonEvents(List<ButtonEvent> into)
    {
        // Appends without clearing the caller's list, then empties its own so that no event is
        // handed out twice.
        into.AddRange(ButtonEvents);
        ButtonEvents.Clear();
    }
}
