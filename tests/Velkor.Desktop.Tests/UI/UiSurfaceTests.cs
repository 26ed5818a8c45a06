/*
 * Checks the maps UiSurface builds for drawing canvases: rectangle to world corners, screen pixels
 * to window rows, and text rows to canvas space. Points are sent through each map and compared
 * with positions known by other means, and a rectangle without area must be refused a map.
 * AssertNear allows for rounding where rotation and scale are involved, while the simpler maps are
 * compared exactly.
 */
using System.Numerics;
using Velkor.Desktop.UI;
using Velkor.Engine;
using Velkor.Engine.Time;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Tests.UI;

public class UiSurfaceTests
{
    [Fact]
    public void A_turned_and_scaled_world_panel_maps_its_rectangle_onto_its_corners()
    {
        using var world = new World(new ManualTimeSource());
        var panel = world.CreateObject("Panel");
        panel.Transform.Position = new Vector3(3, 1, 5);
        panel.Transform.LocalEulerAngles = new Vector3(20, 35, 10);
        panel.Transform.LocalScale = new Vector3(0.01f, 0.02f, 1);
        var canvas = panel.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(300, 200);
        // The off-centre pivot and unequal scales keep swapped axes or a forgotten pivot from
        // passing by symmetry.
        canvas.RectTransform.Pivot = new Vector2(0.25f, 0.75f);
        var rect = canvas.RectTransform.Rect;
        var corners = canvas.RectTransform.GetWorldCorners();

        Assert.True(UiSurface.TryLocalToSurface(corners, rect, out var map));

        AssertNear(corners[0], Vector3.Transform(new Vector3(rect.X, rect.Y, 0), map));
        AssertNear(corners[1], Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), map));
        AssertNear(corners[2], Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), map));
        AssertNear(corners[3], Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), map));
        // The panel's own transform places this point, so the map is also checked without
        // GetWorldCorners.
        AssertNear(panel.Transform.TransformPoint(new Vector3(40, -30, 0)), Vector3.Transform(new Vector3(40, -30, 0), map));
    }

    [Fact]
    public void An_empty_rectangle_draws_nothing()
    {
        Span<Vector3> corners = [Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero];

        // One side is zero in each call, so either alone must be enough for refusal.
        Assert.False(UiSurface.TryLocalToSurface(corners, new UIRect(0, 0, 0, 10), out _));
        Assert.False(UiSurface.TryLocalToSurface(corners, new UIRect(0, 0, 10, 0), out _));
    }

    [Fact]
    public void Screen_canvases_turn_y_up_pixels_into_window_rows_from_the_top()
    {
        var map = UiSurface.ScreenToWindow(720);

        // With a height of 720, y becomes 720 - y and x is kept.
        Assert.Equal(new Vector3(10, 720, 0), Vector3.Transform(new Vector3(10, 0, 0), map));
        Assert.Equal(new Vector3(10, 0, 0), Vector3.Transform(new Vector3(10, 720, 0), map));
    }

    [Fact]
    public void Text_rows_grow_downwards_and_stay_flat_on_the_panel()
    {
        var point = Vector3.Transform(new Vector3(5, 12, -1), UiSurface.TextToLocal);

        // Y changes sign and z is flattened, so -1 comes out as 0.
        Assert.Equal(new Vector3(5, -12, 0), point);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
