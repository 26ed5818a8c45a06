namespace Velkor.Engine.UI;

// Behaviours implement these to receive pointer events. The event system finds the receiver by
// walking up from the graphic under the pointer to the first object with an enabled behaviour
// that implements the interface.

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

/// <summary>Sent to the object that received the matching pointer-down, wherever the pointer is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>Sent when the pointer goes down and up on the same receiver without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

/// <summary>Sent once when a press turns into a drag (the pointer moved past the drag threshold).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

/// <summary>Sent for mouse-wheel movement over the receiver.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}
