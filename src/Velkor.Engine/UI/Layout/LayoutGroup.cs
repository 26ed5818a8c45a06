using System.Numerics;

namespace Velkor.Engine.UI;

/// <summary>
/// Places the active children of its object one after another, in child order, inside its
/// rectangle less <see cref="Padding"/>, <see cref="Spacing"/> apart (negative spacing overlaps
/// them). The subset supported:
/// <list type="bullet">
/// <item>A child's preferred size is its <see cref="LayoutElement"/>'s when set, else a label's
/// text size, else its current size.</item>
/// <item>Along the main axis a child keeps its current size, or takes its preferred size when
/// the group controls that axis; force expand shares out the space left over equally among the
/// slots (and so among the children's sizes when the group controls them).</item>
/// <item>Across, a controlled child takes its preferred size, or the whole inner size when force
/// expand is on; an uncontrolled child keeps its size.</item>
/// <item>The row (or column) and each child within its slot are placed by <see cref="ChildAlignment"/>.</item>
/// </list>
/// Children are anchored at the group's top-left corner; the event system arranges groups
/// every frame before hit testing and drawing (and on <see cref="UISystem.UpdateLayout"/>).
/// </summary>
[Requires(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour
{
    // Kept from pass to pass: the groups are arranged twice a frame, and a pass allocates nothing once warm.
    private readonly List<RectTransform> _children = [];
    private readonly List<Vector2> _sizes = [];

    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    public UIAlignment ChildAlignment { get; set; } = UIAlignment.TopLeft;

    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    private protected abstract bool IsVertical { get; }

    internal void Arrange()
    {
        try
        {
            Arrange(_children, _sizes);
        }
        finally
        {
            _children.Clear();
            _sizes.Clear();
        }
    }

    private void Arrange(List<RectTransform> children, List<Vector2> sizes)
    {
        var own = GetComponent<RectTransform>()!;
        var all = Transform.Children;
        for (var i = 0; i < all.Count; i++)
        {
            var child = all[i].Owner;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect) continue;
            if (child.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) continue;
            children.Add(rect);
        }
        if (children.Count == 0) return;

        var rectSize = own.Rect.Size;
        var inner = new Vector2(rectSize.X - Padding.Horizontal, rectSize.Y - Padding.Vertical);
        var vertical = IsVertical;
        var innerMain = vertical ? inner.Y : inner.X;
        var innerCross = vertical ? inner.X : inner.Y;
        var controlMain = vertical ? ControlChildHeight : ControlChildWidth;
        var controlCross = vertical ? ControlChildWidth : ControlChildHeight;
        var expandMain = vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandCross = vertical ? ChildForceExpandWidth : ChildForceExpandHeight;
        // Fractions measured from the top-left corner: right and down are positive.
        var fractionX = ChildAlignment.HorizontalFraction();
        var fractionDown = 1 - ChildAlignment.VerticalFraction();
        var fractionMain = vertical ? fractionDown : fractionX;
        var fractionCross = vertical ? fractionX : fractionDown;

        var total = Spacing * (children.Count - 1);
        for (var i = 0; i < children.Count; i++)
        {
            var current = children[i].Rect.Size;
            var preferred = PreferredSize(children[i], current);
            var main = controlMain ? Main(preferred, vertical) : Main(current, vertical);
            var cross = controlCross ? (expandCross ? innerCross : Cross(preferred, vertical)) : Cross(current, vertical);
            sizes.Add(vertical ? new Vector2(cross, main) : new Vector2(main, cross));
            total += main;
        }

        var extra = innerMain - total;
        var share = expandMain && extra > 0 ? extra / children.Count : 0;
        var cursor = share > 0 ? 0 : Math.Max(0, extra) * fractionMain;
        for (var i = 0; i < children.Count; i++)
        {
            var size = sizes[i];
            var slot = Main(size, vertical) + share;
            if (controlMain) size = vertical ? size with { Y = slot } : size with { X = slot };
            var alongMain = cursor + (slot - Main(size, vertical)) * fractionMain;
            var alongCross = (innerCross - Cross(size, vertical)) * fractionCross;
            var offset = vertical ? new Vector2(alongCross, alongMain) : new Vector2(alongMain, alongCross);
            Place(children[i], new Vector2(Padding.Left, Padding.Top) + offset, size);
            cursor += slot + Spacing;
        }
    }

    private static Vector2 PreferredSize(RectTransform child, Vector2 current)
    {
        var element = child.Owner.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e ? e : null;
        var label = child.Owner.GetComponent<Label>();
        var width = element is { PreferredWidth: >= 0 } ? element.PreferredWidth : label?.PreferredWidth ?? current.X;
        var height = element is { PreferredHeight: >= 0 } ? element.PreferredHeight : label?.PreferredHeight ?? current.Y;
        return new Vector2(width, height);
    }

    /// <summary>Puts a child's top-left corner at <paramref name="fromTopLeft"/> (right and down from the group's top-left) with this size.</summary>
    private static void Place(RectTransform child, Vector2 fromTopLeft, Vector2 size)
    {
        var anchor = new Vector2(0, 1);
        if (child.AnchorMin != anchor || child.AnchorMax != anchor) child.SetAnchors(anchor, anchor);
        if (child.SizeDelta != size) child.SizeDelta = size;
        var pivot = child.Pivot;
        var position = new Vector2(fromTopLeft.X + size.X * pivot.X, -(fromTopLeft.Y + size.Y * (1 - pivot.Y)));
        if (child.AnchoredPosition != position) child.AnchoredPosition = position;
    }

    private static float Main(Vector2 v, bool vertical) => vertical ? v.Y : v.X;

    private static float Cross(Vector2 v, bool vertical) => vertical ? v.X : v.Y;
}
