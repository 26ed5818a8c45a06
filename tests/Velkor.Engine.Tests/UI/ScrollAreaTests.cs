/*
 * Checks scrolling by wheel, drag and code, and that the mask limits the pointer. Build makes a
 * viewport at x 760..1160, y 390..690 on screen, with content 1000 high and a button 100 high at
 * its top. The content hangs from its top edge, so its anchored y runs from 0 to 1000 - 300 = 700,
 * while NormalizedPosition.Y runs from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class ScrollAreaTests
{
    private static (ScrollArea Area, RectTransform Content, Button Item) Build(UiFixture f)
    {
        var viewport = f.Box(f.Canvas(), "viewport", Vector2.Zero, new(400, 300));
        f.Add<Image>(viewport);
        f.Add<RectMask>(viewport);
        var area = f.Add<ScrollArea>(viewport);
        area.Horizontal = false;
        var content = f.Rect(viewport, "content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        area.Content = content;
        var item = f.Add<Button>(f.Rect(content, "item", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 100)));
        f.Add<Image>(item.RectTransform);
        return (area, content, item);
    }

    [Fact]
    public void The_wheel_moves_the_content_within_its_bounds()
    {
        using var f = new UiFixture();
        var (area, content, _) = Build(f);
        f.MoveMouse(new Vector2(960, 540));
        Assert.Equal(1, area.NormalizedPosition.Y);

        // Two steps move 80, so 40 each; 100 more would pass the end and are stopped at 700.
        f.Input.Scroll(-2);
        f.Frame();
        Assert.Equal(80, content.AnchoredPosition.Y);

        f.Input.Scroll(-100);
        f.Frame();
        Assert.Equal(700, content.AnchoredPosition.Y);
        Assert.Equal(0, area.NormalizedPosition.Y);

        f.Input.Scroll(100);
        f.Frame();
        Assert.Equal(0, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Dragging_moves_the_content_and_the_normalised_position_can_be_set()
    {
        using var f = new UiFixture();
        var (area, content, item) = Build(f);
        var clicks = 0;
        item.Clicked.AddListener(() => clicks++);

        // The press lands on the item, but moving 100 px up makes it a drag: the content follows
        // by the full 100 and the item is not clicked.
        f.Press(new Vector2(960, 400));
        f.MoveMouse(new Vector2(960, 300));
        f.Release(new Vector2(960, 300));
        Assert.Equal(100, content.AnchoredPosition.Y);
        Assert.Equal(0, clicks);

        area.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(350, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_mask_keeps_the_pointer_off_content_scrolled_out_of_view()
    {
        using var f = new UiFixture();
        var (area, _, item) = Build(f);
        var clicks = 0;
        item.Clicked.AddListener(() => clicks++);
        // Scrolls down by 0.1 * 700 = 70, so the item covers y 320..420 and a click at 389 is
        // inside it but just above the mask.
        area.NormalizedPosition = new Vector2(0, 0.9f);
        f.Frame();

        // The item now lies above the viewport's top edge (screen y 390).
        var itemTop = item.RectTransform.ScreenRect.Y;
        f.Click(new Vector2(960, 389));

        Assert.True(itemTop < 389);
        Assert.Equal(0, clicks);
    }
}
