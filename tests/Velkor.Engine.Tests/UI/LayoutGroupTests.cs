/*
 * Checks where the layout groups put their children on screen. Each test attaches a group to the
 * same 600 x 200 panel, adds children 50 high through Children, calls UpdateLayout by hand once
 * the settings are made, and compares ScreenRect values. Screen y grows downwards from the top,
 * while the panel is anchored at the bottom left.
 */
using System.Numerics;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    /// <summary>
    /// ToList creates the boxes at once; left lazy, they would not exist when the layout runs, and
    /// each enumeration would build another set.
    /// </summary>
    private static List<RectTransform> Children(UiFixture f, RectTransform parent, params float[] widths) =>
        widths.Select((w, i) => f.Box(parent, $"child{i}", Vector2.Zero, new(w, 50))).ToList();

    private static RectTransform Panel(UiFixture f) =>
        f.Rect(f.Canvas(), "panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(600, 200));

    /// <summary>
    /// Each left edge is the previous one plus that child's width plus the spacing: 110 + 120 + 10
    /// = 240. Negative spacing is not clamped, so children may overlap or run far off the panel:
    /// 110 + 120 - 2376 = -2146.
    /// </summary>
    [Theory]
    [InlineData(10f, new[] { 110f, 240f, 320f })]
    [InlineData(-20f, new[] { 110f, 210f, 260f })]
    [InlineData(-2376f, new[] { 110f, -2146f, -4452f })]
    public void A_row_places_children_left_to_right_spacing_apart(float spacing, float[] lefts)
    {
        using var f = new UiFixture();
        var panel = Panel(f);
        var row = f.Add<HorizontalLayoutGroup>(panel);
        row.Padding = new Padding(10, 0, 5, 0);
        row.Spacing = spacing;
        var children = Children(f, panel, 120, 70, 30);

        f.UI.UpdateLayout();

        // Panel spans x 100..700, y 780..980 on screen; children sit 5 below its top.
        Assert.Equal(lefts, children.Select(c => MathF.Round(c.ScreenRect.X, 3)));
        Assert.All(children, c => Assert.Equal(785, c.ScreenRect.Y, 3));
        Assert.Equal([120f, 70f, 30f], children.Select(c => c.ScreenRect.Width));
    }

    [Fact]
    public void A_column_stacks_active_children_from_the_top_and_skips_inactive_ones()
    {
        using var f = new UiFixture();
        var panel = Panel(f);
        var column = f.Add<VerticalLayoutGroup>(panel);
        column.Spacing = 4;
        column.ChildAlignment = UIAlignment.TopRight;
        var children = Children(f, panel, 120, 70, 30);
        children[1].Owner.SetActive(false);

        f.UI.UpdateLayout();

        Assert.Equal(new UIRect(580, 780, 120, 50), children[0].ScreenRect);
        // Aligned to the right edge at 700, so x is 700 - 30. The inactive child takes neither
        // height nor gap: y is 780 + 50 + 4.
        Assert.Equal(new UIRect(670, 834, 30, 50), children[2].ScreenRect);
    }

    [Fact]
    public void Controlled_and_force_expanded_children_share_the_inner_space()
    {
        using var f = new UiFixture();
        var panel = Panel(f);
        var row = f.Add<HorizontalLayoutGroup>(panel);
        row.Padding = Padding.All(10);
        row.Spacing = 20;
        row.ControlChildWidth = row.ControlChildHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = true;
        var children = Children(f, panel, 100, 100);
        // The element's 200 replaces the child's own width of 100 before the spare room is shared.
        children[1].Owner.AddComponent<LayoutElement>().PreferredWidth = 200;

        f.UI.UpdateLayout();

        // Inner 580 wide: 260 left over after 100 + 200 + 20, so 130 more for each.
        Assert.Equal(new UIRect(110, 790, 230, 180), children[0].ScreenRect);
        Assert.Equal(new UIRect(360, 790, 330, 180), children[1].ScreenRect);
    }

    [Fact]
    public void A_centred_row_sits_in_the_middle_of_the_group()
    {
        using var f = new UiFixture();
        var panel = Panel(f);
        var row = f.Add<HorizontalLayoutGroup>(panel);
        row.ChildAlignment = UIAlignment.Center;
        var children = Children(f, panel, 100, 100);

        f.UI.UpdateLayout();

        // The pair leaves (600 - 200) / 2 = 200 px on its left and (200 - 50) / 2 = 75 px above
        // it.
        Assert.Equal(new UIRect(300, 855, 100, 50), children[0].ScreenRect);
        Assert.Equal(new UIRect(400, 855, 100, 50), children[1].ScreenRect);
    }
}
