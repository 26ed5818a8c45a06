using System.Numerics;

namespace Velkor.Engine.Input;

/// <summary>
/// Where the raw device state comes from: the desktop program's window, or a test that sets it by
/// hand. <see cref="InputSystem"/> samples it once per frame and derives the edges itself.
/// </summary>
public interface IInputSource
{
    /// <summary>Called once per frame before the other calls: gathers what happened since the previous frame.</summary>
    void BeginSample();

    ButtonSample SampleKey(Key key);

    ButtonSample SampleMouseButton(MouseButton button);

    /// <summary>Pixels, origin at the top-left corner of the window, y growing downwards.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Wheel movement since the previous call, in notches (positive away from the user).</summary>
    float TakeWheelDelta();

    /// <summary>Characters typed since the previous call, in order.</summary>
    string TakeTypedCharacters();
}
