/*
 * Checks that anchors, pivot, position and size turn into the right rectangle on screen. Each test
 * builds a UiFixture, places rectangles through Rect or Box and reads ScreenRect, without running
 * a frame. Layout coordinates grow upwards and ScreenRect grows downwards from the top left, so an
 * expected y is the screen height less the rectangle's top edge. Scaled canvases work in 1920 x
 * 1080 reference units, which the scaler turns into pixels.
 */
using System.Numerics;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// Compares the four values with a tolerance, as factors such as 2/3 are not exact in floats;
    /// the message shows both rectangles when one is off.
    /// </summary>
    private static void Near(UIRect expected, UIRect actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// The third row traced: the pivot lands at (960 + 100, 540 + 50) = (1060, 590), so the box
    /// starts at x 960 and its top is at 640, which is 1080 - 640 = 440 on screen.
    /// </summary>
    [Theory]
    // Stretch over the canvas less offsets: left 10, bottom 20, right 30, top 40.
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, -10, -10, -40, -60, 10, 40, 1880, 1020)]
    // Top-right corner, pivot on that corner, 10 px in from both edges.
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 200, 100, 1710, 10, 200, 100)]
    // Centre anchors with the pivot in the middle, moved right and up.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 200, 100, 960, 440, 200, 100)]
    // Centre anchors with a bottom-left pivot, moved left and down.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, -50, -20, 200, 100, 910, 460, 200, 100)]
    // Bottom edge stretched horizontally, 80 high.
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 80, 0, 1000, 1920, 80)]
    public void Anchors_and_pivot_place_a_rectangle_on_exact_screen_pixels(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float screenX, float screenY, float screenW, float screenH)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var rect = f.Rect(canvas, "box", new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));

        Near(new UIRect(screenX, screenY, screenW, screenH), rect.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2560, 1440, 0f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(1024, 768, 1f)]
    [InlineData(1024, 768, 0.5f)]
    public void The_scaler_maps_a_reference_rectangle_to_the_screen(int width, int height, float match)
    {
        using var f = new UiFixture(width, height);
        var canvas = f.Canvas(scaled: true);
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        var fromBottomLeft = f.Rect(canvas, "a", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 200), new(300, 150));
        var topRight = f.Rect(canvas, "b", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(300, 150));

        // Match blends the width and height ratios by powers: 0 takes the width alone, 1 the
        // height alone, 0.5 their geometric mean. For 1024 x 768 that gives about 0.533, 0.711 and
        // 0.616.
        var scale = MathF.Pow(width / 1920f, 1 - match) * MathF.Pow(height / 1080f, match);
        Assert.Equal(scale, canvas.ScaleFactor, 5);
        // The box's top edge is 200 + 150 = 350 reference units above the bottom.
        Near(new UIRect(100 * scale, height - 350 * scale, 300 * scale, 150 * scale), fromBottomLeft.ScreenRect);
        Near(new UIRect(width - 300 * scale, 0, 300 * scale, 150 * scale), topRight.ScreenRect);
        Near(new UIRect(0, 0, width, height), canvas.RectTransform.ScreenRect);
    }

    /// <summary>
    /// Fixed numbers check the scaling without repeating its formula: at 1280 x 720 the factor is
    /// 2/3, so y is 720 - 350 * 2/3 = 486.67.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 66.6667f, 486.6667f, 200, 100)]
    [InlineData(2560, 1440, 133.3333f, 973.3333f, 400, 200)]
    public void Sixteen_by_nine_screens_scale_the_reference_evenly(int width, int height, float x, float y, float w, float h)
    {
        using var f = new UiFixture(width, height);
        var canvas = f.Canvas(scaled: true);
        var rect = f.Rect(canvas, "a", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 200), new(300, 150));

        Near(new UIRect(x, y, w, h), rect.ScreenRect);
    }

    [Fact]
    public void A_resized_screen_refits_the_canvas_and_what_is_anchored_to_it()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas(scaled: true);
        var corner = f.Rect(canvas, "corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(192, 108));

        f.UI.SetScreenSize(960, 540);

        // The factor is now 0.5, so 192 x 108 becomes 96 x 54 and x is 960 - 96. The canvas itself
        // keeps its reference size.
        Near(new UIRect(864, 0, 96, 54), corner.ScreenRect);
        Assert.Equal(new Vector2(1920, 1080), canvas.RectTransform.Rect.Size);
    }

    [Fact]
    public void Offsets_read_and_write_the_edges_and_keep_the_opposite_one()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var rect = f.Rect(canvas, "panel", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        rect.OffsetMin = new Vector2(10, 20);
        rect.OffsetMax = new Vector2(-30, -40);

        // Moves the bottom edge alone, to 366.8 below the screen. The top stays 40 down, so the
        // height becomes 1040 + 366.8 = 1406.8.
        rect.OffsetMin = rect.OffsetMin with { Y = -366.8f };

        Assert.Equal(new Vector2(10, -366.8f), rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
        Near(new UIRect(10, 40, 1880, 1406.8f), rect.ScreenRect);
    }

    [Fact]
    public void A_child_is_placed_in_its_parent_and_its_transform_follows_the_pivot()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = f.Rect(canvas, "panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 200));
        var child = f.Rect(panel, "child", Vector2.One, Vector2.One, new(0.5f), new(-50, -25), new(100, 50));

        Near(new UIRect(400, 780, 100, 50), child.ScreenRect);
        // Rect is relative to the child's own pivot, here its centre, while LocalPosition counts
        // from the panel's pivot at its bottom left: (400 - 50, 200 - 25).
        Assert.Equal(new UIRect(-50, -25, 100, 50), child.Rect);
        Assert.Equal(new Vector3(350, 175, 0), child.Transform.LocalPosition);

        child.AnchoredPosition = new Vector2(-60, -25);
        Assert.Equal(340, child.Transform.LocalPosition.X);
    }

    [Fact]
    public void Scale_on_the_transform_scales_the_rectangle_about_its_pivot()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var box = f.Box(canvas, "box", Vector2.Zero, new(100, 100));
        box.Transform.LocalScale = new Vector3(2, 2, 1);

        Near(new UIRect(860, 440, 200, 200), box.ScreenRect);
        // This point is inside the doubled box but outside the unscaled one, which would start at
        // (910, 490).
        Assert.True(box.ContainsScreenPoint(new Vector2(865, 445)));
    }
}
