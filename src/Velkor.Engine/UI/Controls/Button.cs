namespace Velkor.Engine.UI;

/// <summary>A control that reports a click. <see cref="Press"/> does what a player's click does.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Scene bindings (<see cref="UIEvent.Bind"/>) and run-time listeners, invoked on each click.</summary>
    public UIEvent Clicked { get; } = new();

    /// <summary>Clicks the button when it is interactable; returns whether it was.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        Clicked.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData data) => Press();
}
