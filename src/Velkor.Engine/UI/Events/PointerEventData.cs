using System.Numerics;

namespace Velkor.Engine.UI;

/// <summary>What a pointer handler is told: positions in screen pixels from the top-left corner, y down.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object of the graphic under the pointer, or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that received the current press, or null.</summary>
    public SceneObject? Pressed { get; internal set; }

    public bool IsDragging { get; internal set; }
}
