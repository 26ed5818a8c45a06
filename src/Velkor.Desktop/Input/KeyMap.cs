/*
 * Translates keys and mouse buttons between the engine's enums and Raylib's. The key switch in
 * ToRaylib is the one table; FromRaylib looks keys up in its inverse, so a new key is added in one
 * place.
 */
using Raylib_cs;
using Velkor.Engine.Input;
using EngineMouseButton = Velkor.Engine.Input.MouseButton;
using RayMouseButton = Raylib_cs.MouseButton;

namespace Velkor.Desktop.Input;

/// <summary>The engine's keys and mouse buttons as Raylib names them.</summary>
public static class KeyMap
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so each engine key except None needs a Raylib key of
    /// its own. Two keys left to the switch's default would both map to Null and make the type fail
    /// to initialise.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> FromRaylibKeys =
        Enum.GetValues<Key>().Where(k => k != Key.None).ToDictionary(ToRaylib);

    /// <summary>The engine's key for a Raylib key, or <see cref="Key.None"/> for keys the engine does not know.</summary>
    public static Key FromRaylib(KeyboardKey key) => FromRaylibKeys.GetValueOrDefault(key, Key.None);

    /// <summary>
    /// The range arms rely on both enums numbering these runs without gaps and in the same order:
    /// Key.C is A + 2 on either side.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.Tab => KeyboardKey.Tab,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };

    /// <summary>
    /// Values not listed, including undefined ones, come out as the left button.
    /// </summary>
    public static RayMouseButton ToRaylib(EngineMouseButton button) => button switch
    {
        EngineMouseButton.Right => RayMouseButton.Right,
        EngineMouseButton.Middle => RayMouseButton.Middle,
        _ => RayMouseButton.Left,
    };
}
