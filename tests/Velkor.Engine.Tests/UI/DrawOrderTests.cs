/*
 * Checks the order in which separate root canvases reach the UI draw list. Each canvas holds one
 * named image, so after a frame the names in the list show the canvas order directly.
 */
using System.Numerics;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class DrawOrderTests
{
    [Fact]
    public void Root_canvases_draw_world_space_first_then_by_sort_order_then_in_hierarchy_order()
    {
        using var f = new UiFixture();
        // Made in an order that matches none of the drawing orders.
        Paint(f, f.Canvas("screen late", sortOrder: 2), "screen 2");
        var holder = f.World.CreateObject("holder");
        Paint(f, Nested(f, holder, "screen under holder"), "screen 0, second in the hierarchy");
        // Sort order 3 is the highest here, yet this canvas must still draw before the screen
        // ones: sort order counts only among canvases of the same kind.
        Paint(f, WorldSpace(f.Canvas("world late", sortOrder: 3)), "world 3");
        Paint(f, f.Canvas("screen", sortOrder: 0), "screen 0, third in the hierarchy");
        Paint(f, WorldSpace(f.Canvas("world", sortOrder: -1)), "world -1");
        // Before the holder among the roots: its canvas comes first of the two at sort order 0.
        var first = Nested(f, f.World.CreateObject("first holder"), "screen under first holder");
        // Moves the holder and not the canvas, since the holder is the root object whose place
        // among the roots decides the tie.
        first.Transform.Parent!.SetAsFirstSibling();
        Paint(f, first, "screen 0, first in the hierarchy");

        f.Frame();

        Assert.Equal(
        [
            "world -1", "world 3",
            "screen 0, first in the hierarchy", "screen 0, second in the hierarchy", "screen 0, third in the hierarchy",
            "screen 2",
        ], f.UI.DrawList.Select(item => item.Graphic.Owner.Name));
    }

    /// <summary>
    /// The parent carries no canvas, so the new one still counts as a root canvas although its
    /// object is a child.
    /// </summary>
    private static Canvas Nested(UiFixture f, SceneObject parent, string name) =>
        f.World.CreateObject(name, parent.Transform).AddComponent<Canvas>();

    private static Canvas WorldSpace(Canvas canvas)
    {
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        return canvas;
    }

    private static void Paint(UiFixture f, Canvas canvas, string name) =>
        f.Add<Image>(f.Box(canvas, name, Vector2.Zero, new Vector2(10, 10)));
}
