using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor.VehiclePhysics;

/// <summary>An on-screen button that reads as held from pointer down until pointer up (wherever the pointer is released).</summary>
[Requires(typeof(Image))]
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData data) => IsHeld = true;

    public void OnPointerUp(PointerEventData data) => IsHeld = false;

    public void Release() => IsHeld = false;

    protected override void OnDisable() => IsHeld = false;
}
