using System.Numerics;
using System.Text;
using Raylib_cs;
using Velkor.Engine.Input;
using EngineMouseButton = Velkor.Engine.Input.MouseButton;

namespace Velkor.Desktop.Input;

/// <summary>
/// The window's keyboard and mouse for the engine's input system, which samples it once per
/// frame. Raylib gathers events when a frame is presented, so each sample sees the events of the
/// previous frame: the held keys and buttons, the mouse position, the wheel and typed characters.
/// </summary>
public sealed class InputBridge : IInputSource
{
    private readonly StringBuilder _typed = new();

    public bool IsKeyDown(Key key)
    {
        var code = KeyMap.ToRaylib(key);
        return code != KeyboardKey.Null && Raylib.IsKeyDown(code);
    }

    public bool IsMouseButtonDown(EngineMouseButton button) => Raylib.IsMouseButtonDown(KeyMap.ToRaylib(button));

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public float TakeWheelDelta() => Raylib.GetMouseWheelMove();

    public string TakeTypedCharacters()
    {
        _typed.Clear();
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint is < 0x20 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF)) continue;
            _typed.Append(char.ConvertFromUtf32(codepoint));
        }
        return _typed.ToString();
    }
}
