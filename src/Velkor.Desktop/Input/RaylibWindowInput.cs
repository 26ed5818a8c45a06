using System.Numerics;
using Raylib_cs;
using Velkor.Engine.Logging;

namespace Velkor.Desktop.Input;

/// <summary>
/// The open Raylib window's keyboard and mouse, with the X server's own button events beside
/// them. Without those (another system, no input extension) quick clicks can merge away, and the
/// program says so once.
/// </summary>
public sealed class RaylibWindowInput : IWindowInput, IDisposable
{
    private readonly X11ButtonEvents? _buttonEvents;

    public RaylibWindowInput()
    {
        _buttonEvents = X11ButtonEvents.TryOpen(out var reason);
        if (_buttonEvents is null) Log.Info($"A click shorter than a frame may be missed: {reason}.");
    }

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool IsCursorOnScreen => Raylib.IsCursorOnScreen();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public KeyboardKey GetKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public float GetMouseWheelMove() => Raylib.GetMouseWheelMove();

    public int GetCharPressed() => Raylib.GetCharPressed();

    public void TakeButtonEvents(List<ButtonEvent> into) => _buttonEvents?.Take(into);

    public void Dispose() => _buttonEvents?.Dispose();
}
