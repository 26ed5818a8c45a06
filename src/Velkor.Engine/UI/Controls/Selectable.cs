namespace Velkor.Engine.UI;

/// <summary>
/// A control the player can use: button, slider, text input. It reacts only while
/// <see cref="IsInteractable"/>: its own flag, active and enabled, and every canvas group above
/// it interactable. Its <see cref="TargetGraphic"/> keeps whatever colour code gives it; only
/// with <see cref="ColorTint"/> on does the state (normal, hovered, pressed, disabled) tint it.
/// </summary>
[Requires(typeof(RectTransform))]
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _colorTint;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic { get; set; }

    public bool ColorTint
    {
        get => _colorTint;
        set
        {
            _colorTint = value;
            UpdateTint();
        }
    }

    public TintColors TintColors { get; set; } = TintColors.Default;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    public bool IsSelected => World.GetSystem<UISystem>().Selected == Owner;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.StateOf(Owner).Interactable;

    /// <summary>Makes this object the event system's selected object.</summary>
    public virtual void Select() => World.GetSystem<UISystem>().SetSelected(Owner);

    public virtual void OnPointerEnter(PointerEventData data) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData data) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData data) => IsPressed = IsInteractable();

    public virtual void OnPointerUp(PointerEventData data) => IsPressed = false;

    internal void UpdateTint()
    {
        if (!TargetGraphic.IsAlive()) return;
        if (!_colorTint)
        {
            TargetGraphic.Tint = Mathematics.Color.White;
            return;
        }
        var colors = TintColors;
        TargetGraphic.Tint = !IsInteractable() ? colors.Disabled
            : IsPressed ? colors.Pressed
            : IsHovered ? colors.Highlighted
            : colors.Normal;
    }

    protected internal override void OnEnable() => World.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        World.GetSystem<UISystem>().Unregister(this);
        UpdateTint();
    }
}
