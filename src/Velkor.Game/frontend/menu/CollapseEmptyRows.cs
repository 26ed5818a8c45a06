using Velkor.Engine;

/// <summary>
/// Hides each child row whose own children are all hidden and shows it again once one of them
/// is shown, so that a layout of rows closes up around what is left (the garage's class filter).
/// </summary>
public sealed class CollapseEmptyRows : Behaviour
{
    protected override void OnAfterFrame()
    {
        foreach (var row in Transform.Children)
        {
            var anyShown = false;
            foreach (var item in row.Children) anyShown |= item.Owner.ActiveSelf;
            if (row.Owner.ActiveSelf != anyShown) row.Owner.SetActive(anyShown);
        }
    }
}
