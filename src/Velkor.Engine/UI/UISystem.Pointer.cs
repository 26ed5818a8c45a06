using System.Numerics;
using Velkor.Engine.Input;
using Velkor.Engine.Logging;

namespace Velkor.Engine.UI;

/// <summary>
/// The event system: the mouse's left button (the first touch) is the pointer. Pointer-down
/// goes to the first receiver found walking up from the graphic under the pointer, pointer-up
/// to that same receiver; a click follows when down and up land on the same click receiver and
/// no drag happened; a drag starts once the pointer moves <see cref="DragThreshold"/> pixels
/// while pressed and goes to the drag receiver found at the press. Pressing selects the
/// nearest interactable selectable above the hit (or clears the selection); the focused text
/// input gets the keyboard.
/// </summary>
public sealed partial class UISystem
{
    private readonly PointerEventData _pointer = new();
    private List<SceneObject> _hoverChain = [];
    private List<SceneObject> _nextHoverChain = [];
    private SceneObject? _selected;
    private TextInput? _focused;
    private SceneObject? _downReceiver;
    private SceneObject? _clickReceiver;
    private SceneObject? _dragReceiver;

    /// <summary>Screen pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8;

    /// <summary>Whether the pointer was over a UI graphic that blocks it, this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The selected object (a control the player clicked, or one set by code), or null.</summary>
    public SceneObject? Selected => _selected.IsAlive() ? _selected : null;

    /// <summary>The text input that has the keyboard, or null.</summary>
    public TextInput? FocusedInput => _focused.IsAlive() && _focused.IsFocused ? _focused : null;

    /// <summary>Selects an object (null clears); a focused text input on another object ends its edit.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (obj is not null && !obj.IsAlive()) obj = null;
        if (ReferenceEquals(obj, Selected)) return;
        _selected = obj;
        if (FocusedInput is { } input && !ReferenceEquals(input.Owner, obj)) input.DeactivateInputField();
    }

    internal void Focus(TextInput input)
    {
        if (FocusedInput is { } previous && !ReferenceEquals(previous, input)) previous.DeactivateInputField();
        _focused = input;
    }

    internal void Unfocus(TextInput input)
    {
        if (ReferenceEquals(_focused, input)) _focused = null;
    }

    private void RoutePointer()
    {
        var input = World.GetSystem<InputSystem>();
        var position = input.MousePosition;
        var hit = Raycast(position);
        var hovered = hit?.Owner;
        IsPointerOverUI = hit is not null;
        _pointer.Position = position;
        _pointer.Delta = input.MouseDelta;
        _pointer.Hovered = hovered;
        _pointer.ScrollDelta = input.WheelDelta;

        UpdateHover(hovered);
        bool pressed = input.WasPressed(MouseButton.Left), held = input.IsHeld(MouseButton.Left), released = input.WasReleased(MouseButton.Left);
        // Both in one frame: a quick click (down, then up), or, while held, let go and pressed again.
        var upFirst = pressed && released && held;
        if (upFirst) Release(hovered);
        if (pressed) Press(hovered, position);
        if (held) Drag(position);
        if (released && !upFirst) Release(hovered);
        if (input.WheelDelta != 0 && FindReceiver<IScrollHandler>(hovered) is { } scroll) Send(scroll, h => h.OnScroll(_pointer));
    }

    private void RouteKeyboard()
    {
        if (FocusedInput is not { } input) return;
        try
        {
            input.TakeKeyboard(World.GetSystem<InputSystem>());
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{e.GetType().Name} in text input '{input.Owner.Name}': {e.Message}");
        }
    }

    private void Press(SceneObject? hovered, Vector2 position)
    {
        _pointer.PressPosition = position;
        _pointer.IsDragging = false;
        var selectable = FindReceiver<Selectable>(hovered);
        SetSelected(selectable is not null && selectable.IsInteractable() ? selectable.Owner : null);

        var down = FindReceiver<IPointerDownHandler>(hovered);
        _downReceiver = (down as Component)?.Owner;
        _clickReceiver = (FindReceiver<IPointerClickHandler>(hovered) as Component)?.Owner;
        _dragReceiver = (FindReceiver<IDragHandler>(hovered) as Component)?.Owner;
        _pointer.Pressed = _downReceiver ?? _clickReceiver;
        if (down is not null) Send(down, h => h.OnPointerDown(_pointer));
    }

    private void Drag(Vector2 position)
    {
        if (!_dragReceiver.IsAlive()) return;
        if (!_pointer.IsDragging)
        {
            if (Vector2.Distance(position, _pointer.PressPosition) < DragThreshold) return;
            _pointer.IsDragging = true;
            foreach (var begin in ReceiversOn<IBeginDragHandler>(_dragReceiver)) Send(begin, h => h.OnBeginDrag(_pointer));
        }
        else if (_pointer.Delta == Vector2.Zero) return;
        foreach (var drag in ReceiversOn<IDragHandler>(_dragReceiver)) Send(drag, h => h.OnDrag(_pointer));
    }

    private void Release(SceneObject? hovered)
    {
        if (_downReceiver.IsAlive())
            foreach (var up in ReceiversOn<IPointerUpHandler>(_downReceiver)) Send(up, h => h.OnPointerUp(_pointer));
        if (_pointer.IsDragging && _dragReceiver.IsAlive())
            foreach (var end in ReceiversOn<IEndDragHandler>(_dragReceiver)) Send(end, h => h.OnEndDrag(_pointer));
        else if (_clickReceiver.IsAlive() && FindReceiver<IPointerClickHandler>(hovered) is { } click
                 && ReferenceEquals((click as Component)?.Owner, _clickReceiver))
            foreach (var receiver in ReceiversOn<IPointerClickHandler>(_clickReceiver)) Send(receiver, h => h.OnPointerClick(_pointer));
        ResetPointer();
    }

    private void ResetPointer()
    {
        _downReceiver = _clickReceiver = _dragReceiver = null;
        _pointer.Pressed = null;
        _pointer.IsDragging = false;
    }

    /// <summary>Sends exit to objects the pointer left and enter to those it reached, along the chain above the hit.</summary>
    private void UpdateHover(SceneObject? hovered)
    {
        var chain = _nextHoverChain;
        chain.Clear();
        for (var t = hovered?.Transform; t is not null; t = t.Parent) chain.Add(t.Owner);
        foreach (var left in _hoverChain)
            if (left.IsAlive() && !chain.Contains(left))
                foreach (var exit in ReceiversOn<IPointerExitHandler>(left)) Send(exit, h => h.OnPointerExit(_pointer));
        foreach (var reached in chain)
            if (!_hoverChain.Contains(reached))
                foreach (var enter in ReceiversOn<IPointerEnterHandler>(reached)) Send(enter, h => h.OnPointerEnter(_pointer));
        (_hoverChain, _nextHoverChain) = (chain, _hoverChain);
    }

    /// <summary>The first enabled behaviour implementing <typeparamref name="T"/> on the object or above it.</summary>
    private static T? FindReceiver<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
            foreach (var component in t.Owner.Components)
                if (component is T match and Behaviour { IsActiveAndEnabled: true }) return match;
        return null;
    }

    /// <summary>Every enabled behaviour on one object implementing <typeparamref name="T"/>, in component order.</summary>
    private static List<T> ReceiversOn<T>(SceneObject obj) where T : class
    {
        var list = new List<T>();
        foreach (var component in obj.Components)
            if (component is T match and Behaviour { IsActiveAndEnabled: true }) list.Add(match);
        return list;
    }

    private static void Send<T>(T receiver, Action<T> call)
    {
        try
        {
            call(receiver);
        }
        catch (Exception e)
        {
            var name = (receiver as Component)?.Owner.Name ?? "?";
            Log.Exception(e, $"{e.GetType().Name} in {typeof(T).Name} of '{name}': {e.Message}");
        }
    }
}
