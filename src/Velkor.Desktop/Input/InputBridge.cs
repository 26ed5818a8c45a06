using System.Numerics;
using System.Text;
using Raylib_cs;
using Velkor.Engine.Input;
using EngineMouseButton = Velkor.Engine.Input.MouseButton;

namespace Velkor.Desktop.Input;

/// <summary>
/// The window's keyboard and mouse for the engine's input system, which samples it once per
/// frame. The window library gathers events when a frame is presented, so each sample sees the
/// events of the previous frame. Keys come from the library's levels and its queue of presses,
/// mouse buttons from its levels and the window system's own button events, so that a press let
/// go again within one frame still counts.
/// </summary>
public sealed class InputBridge(IWindowInput window) : IInputSource
{
    private static readonly EngineMouseButton[] Buttons = Enum.GetValues<EngineMouseButton>();

    private readonly int[] _keyPresses = new int[(int)Enum.GetValues<Key>().Max() + 1];
    private readonly MouseButtonCounter[] _buttons = Buttons.Select(b => new MouseButtonCounter(KeyMap.ToRaylib(b))).ToArray();
    private readonly List<ButtonEvent> _buttonEvents = [];
    private readonly StringBuilder _typed = new();

    public Vector2 MousePosition => window.MousePosition;

    public void BeginSample()
    {
        Array.Clear(_keyPresses);
        for (var code = window.GetKeyPressed(); code != KeyboardKey.Null; code = window.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(code);
            if (key != Key.None) _keyPresses[(int)key]++;
        }

        _buttonEvents.Clear();
        window.TakeButtonEvents(_buttonEvents);
        var overWindow = window.IsCursorOnScreen;
        foreach (var button in Buttons)
            _buttons[(int)button].Update(window.IsMouseButtonDown(KeyMap.ToRaylib(button)), _buttonEvents, overWindow);
    }

    public ButtonSample SampleKey(Key key)
    {
        var code = KeyMap.ToRaylib(key);
        return code == KeyboardKey.Null ? default : new ButtonSample(window.IsKeyDown(code), _keyPresses[(int)key]);
    }

    public ButtonSample SampleMouseButton(EngineMouseButton button) =>
        (uint)button < (uint)_buttons.Length ? _buttons[(int)button].Sample : default;

    public float TakeWheelDelta() => window.GetMouseWheelMove();

    public string TakeTypedCharacters()
    {
        _typed.Clear();
        for (var codepoint = window.GetCharPressed(); codepoint != 0; codepoint = window.GetCharPressed())
        {
            if (codepoint is < 0x20 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF)) continue;
            _typed.Append(char.ConvertFromUtf32(codepoint));
        }
        return _typed.ToString();
    }
}
