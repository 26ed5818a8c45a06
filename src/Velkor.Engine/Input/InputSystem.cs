using System.Numerics;

namespace Velkor.Engine.Input;

/// <summary>
/// The per-world input state for this frame. In the poll-input phase it samples the installed
/// <see cref="IInputSource"/> and derives what changed since the previous frame: a key or button is
/// "pressed" on the frame it went down and "released" on the frame it came up. A press and a
/// release that both fell between two frames show in one frame, pressed and released and not held;
/// one let go and pressed again shows pressed, released and held.
/// The mouse doubles as the first touch (finger 0) while its left button is held.
/// Without a source everything reads as released and still.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly int KeySlots = (int)AllKeys.Max() + 1;

    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _pressed = new bool[KeySlots];
    private readonly bool[] _released = new bool[KeySlots];
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonPressed = new bool[3];
    private readonly bool[] _buttonReleased = new bool[3];
    private bool _hasMousePosition;
    private bool _touchEndsNextFrame;
    private Touch? _touch;

    /// <summary>Runs before every other system, so the UI and the network pump see this frame's input.</summary>
    public override int Order => -1000;

    /// <summary>The device the host installed; null reads as no input at all.</summary>
    public IInputSource? Source { get; set; }

    public Vector2 MousePosition { get; private set; }

    /// <summary>Movement of the mouse since the previous frame, in pixels (y downwards).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>The characters typed during this frame.</summary>
    public string TypedCharacters { get; private set; } = "";

    public bool IsHeld(Key key) => Slot(key, _held);

    public bool WasPressed(Key key) => Slot(key, _pressed);

    public bool WasReleased(Key key) => Slot(key, _released);

    public bool IsHeld(MouseButton button) => Slot(button, _buttonHeld);

    public bool WasPressed(MouseButton button) => Slot(button, _buttonPressed);

    public bool WasReleased(MouseButton button) => Slot(button, _buttonReleased);

    public bool IsShiftHeld => IsHeld(Key.LeftShift) || IsHeld(Key.RightShift);

    public bool IsControlHeld => IsHeld(Key.LeftControl) || IsHeld(Key.RightControl);

    public bool IsAltHeld => IsHeld(Key.LeftAlt) || IsHeld(Key.RightAlt);

    /// <summary>1 while the mouse acts as a finger (held, or ended this frame), otherwise 0.</summary>
    public int TouchCount => _touch is null ? 0 : 1;

    public Touch GetTouch(int index)
    {
        if (index != 0 || _touch is not { } touch)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {TouchCount} touches this frame");
        return touch;
    }

    protected internal override void PollInput()
    {
        var source = Source;
        source?.BeginSample();
        foreach (var key in AllKeys)
        {
            var sample = key != Key.None && source is not null ? source.SampleKey(key) : default;
            Apply(sample, (int)key, _held, _pressed, _released);
        }
        for (var b = 0; b < _buttonHeld.Length; b++)
        {
            var sample = source?.SampleMouseButton((MouseButton)b) ?? default;
            Apply(sample, b, _buttonHeld, _buttonPressed, _buttonReleased);
        }

        var position = source?.MousePosition ?? MousePosition;
        MouseDelta = _hasMousePosition ? position - MousePosition : Vector2.Zero;
        MousePosition = position;
        _hasMousePosition = source is not null;
        WheelDelta = source?.TakeWheelDelta() ?? 0;
        TypedCharacters = source?.TakeTypedCharacters() ?? "";
        _touch = MouseTouch();
    }

    protected internal override void Shutdown() => Source = null;

    /// <summary>
    /// Every press but the one still held was released again: releases = presses + was held - is held.
    /// </summary>
    private static void Apply(ButtonSample sample, int i, bool[] held, bool[] pressed, bool[] released)
    {
        var presses = Math.Max(sample.PressCount, sample.IsDown && !held[i] ? 1 : 0);
        var releases = presses + (held[i] ? 1 : 0) - (sample.IsDown ? 1 : 0);
        pressed[i] = presses > 0;
        released[i] = releases > 0;
        held[i] = sample.IsDown;
    }

    private Touch? MouseTouch()
    {
        var left = (int)MouseButton.Left;
        TouchPhase phase;
        if (_buttonPressed[left])
        {
            phase = TouchPhase.Began;
            // A tap within one frame still shows each phase: it ends on the next frame.
            _touchEndsNextFrame = !_buttonHeld[left];
        }
        else if (_buttonReleased[left] || _touchEndsNextFrame)
        {
            phase = TouchPhase.Ended;
            _touchEndsNextFrame = false;
        }
        else if (!_buttonHeld[left]) return null;
        else phase = MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        var delta = phase == TouchPhase.Began ? Vector2.Zero : MouseDelta;
        return new Touch(0, MousePosition, delta, phase);
    }

    private static bool Slot(Key key, bool[] states) => (uint)key < (uint)states.Length && states[(int)key];

    private static bool Slot(MouseButton button, bool[] states) => (uint)button < (uint)states.Length && states[(int)button];
}
