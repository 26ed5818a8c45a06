using System.Numerics;
using System.Text;

namespace Velkor.Engine.Input;

/// <summary>
/// An input source set by hand: tests and headless clients press keys and move the mouse through
/// it. Like a real device it counts presses between frames, so a key pressed and let go before the
/// next frame still reaches it.
/// </summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly Changes[] _keys = new Changes[(int)Enum.GetValues<Key>().Max() + 1];
    private readonly Changes[] _buttons = new Changes[3];
    private readonly StringBuilder _typed = new();
    private float _wheel;

    public Vector2 MousePosition { get; set; }

    public void SetKey(Key key, bool down) => _keys[(int)key] = _keys[(int)key].Set(down);

    public void SetMouseButton(MouseButton button, bool down) => _buttons[(int)button] = _buttons[(int)button].Set(down);

    public void Scroll(float notches) => _wheel += notches;

    public void Type(string characters) => _typed.Append(characters);

    public void BeginSample()
    {
        for (var k = 0; k < _keys.Length; k++) _keys[k] = _keys[k].Sampled();
        for (var b = 0; b < _buttons.Length; b++) _buttons[b] = _buttons[b].Sampled();
    }

    public ButtonSample SampleKey(Key key) => (uint)key < (uint)_keys.Length ? _keys[(int)key].Sample : default;

    public ButtonSample SampleMouseButton(MouseButton button) => (uint)button < 3 ? _buttons[(int)button].Sample : default;

    public float TakeWheelDelta()
    {
        var wheel = _wheel;
        _wheel = 0;
        return wheel;
    }

    public string TakeTypedCharacters()
    {
        var typed = _typed.ToString();
        _typed.Clear();
        return typed;
    }

    /// <summary>One key or button: its level, the presses since the last sample, and what that sample saw.</summary>
    private readonly record struct Changes(bool IsDown, int Presses, ButtonSample Sample)
    {
        public Changes Set(bool down) => down == IsDown ? this : this with { IsDown = down, Presses = Presses + (down ? 1 : 0) };

        public Changes Sampled() => this with { Presses = 0, Sample = new ButtonSample(IsDown, Presses) };
    }
}
