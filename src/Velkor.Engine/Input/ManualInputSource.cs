using System.Numerics;
using System.Text;

namespace Velkor.Engine.Input;

/// <summary>An input source set by hand: tests and headless clients press keys and move the mouse through it.</summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly HashSet<Key> _keys = [];
    private readonly bool[] _buttons = new bool[3];
    private readonly StringBuilder _typed = new();
    private float _wheel;

    public Vector2 MousePosition { get; set; }

    public void SetKey(Key key, bool down)
    {
        if (down) _keys.Add(key);
        else _keys.Remove(key);
    }

    public void SetMouseButton(MouseButton button, bool down) => _buttons[(int)button] = down;

    public void Scroll(float notches) => _wheel += notches;

    public void Type(string characters) => _typed.Append(characters);

    public bool IsKeyDown(Key key) => _keys.Contains(key);

    public bool IsMouseButtonDown(MouseButton button) => (uint)button < 3 && _buttons[(int)button];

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
}
