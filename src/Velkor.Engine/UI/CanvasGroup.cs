namespace Velkor.Engine.UI;

/// <summary>
/// Fades and gates a whole branch of UI: its alpha multiplies into every graphic below it, and
/// nested groups multiply their alphas and AND their interactable and blocks-pointer flags,
/// up to a group that ignores its parents. A disabled group has no effect.
/// </summary>
[OnePerObject]
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons, sliders and inputs below ignore the pointer and keyboard.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through the graphics below to whatever lies under them.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Stops the combination here: groups above this one do not apply to its branch.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of every group on <paramref name="obj"/> and above it.</summary>
    public static GroupState StateOf(SceneObject obj)
    {
        var state = GroupState.Open;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var component in t.Owner.Components)
            {
                if (component is not CanvasGroup { IsActiveAndEnabled: true } group) continue;
                state = state.Combine(group);
                stop |= group.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return state;
    }
}

/// <summary>What the canvas groups above an object allow: its alpha factor and whether it may be used and hit.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksPointer)
{
    public static readonly GroupState Open = new(1, true, true);

    internal GroupState Combine(CanvasGroup group) =>
        new(Alpha * group.Alpha, Interactable && group.Interactable, BlocksPointer && group.BlocksPointer);
}
