/*
 * Drives the UI event system with a simulated mouse and checks which control gets the click,
 * hover, selection or drag. Each test builds a fresh UiFixture, places controls on a canvas, moves
 * or presses the mouse and compares what was recorded. MakeButton supplies the usual target: a
 * button whose listener adds its name to a list, which shows both who fired and how often. Mouse
 * positions are screen pixels, while control centres are offsets from the middle of the canvas.
 */
using System.Numerics;
using Velkor.Engine.Input;
using Velkor.Engine.Logging;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class PointerTests
{
    private static readonly Vector2 Middle = new(960, 540);

    /// <summary>
    /// The Image gives the pointer a graphic to hit. The returned list is the one the listener
    /// writes to, so it keeps growing as the test clicks.
    /// </summary>
    private static (Button Button, List<string> Clicks) MakeButton(UiFixture f, Component parent, string name, Vector2 center, Vector2 size)
    {
        var rect = f.Box(parent, name, center, size);
        f.Add<Image>(rect);
        var button = f.Add<Button>(rect);
        var clicks = new List<string>();
        button.Clicked.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    [Fact]
    public void Down_and_up_on_the_same_button_click_it_once_and_up_elsewhere_does_not()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (_, clicks) = MakeButton(f, canvas, "ok", Vector2.Zero, new(200, 100));

        f.Click(Middle);
        // Pressed on the button but released outside its rectangle, x 860..1060 and y 490..590, so
        // this press adds nothing.
        f.Press(Middle);
        f.Release(new Vector2(10, 10));

        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void A_click_inside_one_frame_clicks_once_and_leaves_nothing_pressed()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (_, clicks) = MakeButton(f, canvas, "ok", Vector2.Zero, new(200, 100));

        // Press and release both arrive before the frame runs. The later Release would add a
        // second "ok" if the button were still held as pressed.
        f.ClickWithinFrame(Middle);
        f.Frame();
        f.Release(Middle);

        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void Letting_go_and_pressing_again_inside_one_frame_clicks_and_starts_a_new_press()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (_, clicks) = MakeButton(f, canvas, "ok", Vector2.Zero, new(200, 100));
        f.Press(Middle);

        // The mouse button is already down. Going up and down again before a frame leaves the
        // final state unchanged, so the click shows that the transitions are handled and not just
        // the state at frame time.
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Frame();
        Assert.Equal(["ok"], clicks);

        f.Release(Middle);
        Assert.Equal(["ok", "ok"], clicks);
    }

    /// <summary>
    /// The overlay covers the whole screen and is drawn after the button. When it blocks, it takes
    /// the click and the list stays empty; otherwise the button below gets it.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "under")]
    public void An_overlay_blocks_the_pointer_unless_its_group_lets_it_through(bool blocks, string expected)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (_, clicks) = MakeButton(f, canvas, "under", Vector2.Zero, new(200, 100));
        var overlay = f.Rect(canvas, "overlay", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        f.Add<Image>(overlay);
        f.Add<CanvasGroup>(overlay).BlocksPointer = blocks;

        f.Click(Middle);

        Assert.Equal(expected, string.Concat(clicks));
        // True in both rows: the pointer is over the overlay in one and over the button in the
        // other.
        Assert.Equal(blocks || expected != "", f.UI.IsPointerOverUI);
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_lets_the_pointer_through()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (_, clicks) = MakeButton(f, canvas, "under", Vector2.Zero, new(200, 100));
        var label = f.Add<Label>(f.Box(canvas, "caption", Vector2.Zero, new(200, 100)));
        label.RaycastTarget = false;

        f.Click(Middle);

        Assert.Equal(["under"], clicks);
    }

    [Fact]
    public void A_non_interactable_button_ignores_clicks_but_still_covers_what_is_under_it()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (_, underClicks) = MakeButton(f, canvas, "under", Vector2.Zero, new(200, 100));
        var (top, topClicks) = MakeButton(f, canvas, "top", Vector2.Zero, new(200, 100));
        top.Interactable = false;

        f.Click(Middle);
        Assert.Empty(topClicks);
        Assert.Empty(underClicks);
        // Press from code is refused too and returns false; it adds no click, as the single "top"
        // at the end shows.
        Assert.False(top.Press());

        top.Interactable = true;
        f.Click(Middle);
        Assert.Equal(["top"], topClicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_the_buttons_below_it()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var page = f.Rect(canvas, "page", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var group = f.Add<CanvasGroup>(page);
        // The flag sits on the parent page, so IsInteractable has to take the ancestors into
        // account and not just the button.
        group.Interactable = false;
        var (button, clicks) = MakeButton(f, page, "ok", Vector2.Zero, new(200, 100));

        f.Click(Middle);
        Assert.False(button.IsInteractable());
        Assert.Empty(clicks);

        group.Interactable = true;
        f.Click(Middle);
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void The_last_drawn_wins_within_a_canvas_and_the_higher_sort_order_wins_across_canvases()
    {
        using var f = new UiFixture();
        var front = f.Canvas("front", sortOrder: 5);
        var back = f.Canvas("back", sortOrder: 1);
        var (_, backClicks) = MakeButton(f, back, "back", Vector2.Zero, new(200, 100));
        var (_, firstClicks) = MakeButton(f, front, "first", Vector2.Zero, new(200, 100));
        // Shifted 50 px right, it spans x 910..1110 against the first button's 860..1060: both
        // contain 960, but 870 lies outside the second.
        var (second, secondClicks) = MakeButton(f, front, "second", new(50, 0), new(200, 100));

        // The four clicks go in turn to second, drawn last; to first, alone at 870 in the front
        // canvas; to first again, now drawn after second; and to back, whose sort order 1 then
        // beats 0.
        f.Click(Middle);
        f.Click(new Vector2(870, 540));
        second.Transform.SetAsFirstSibling();
        f.Click(Middle);
        front.SortOrder = 0;
        f.Click(Middle);

        Assert.Equal(["second"], secondClicks);
        Assert.Equal(["first", "first"], firstClicks);
        Assert.Equal(["back"], backClicks);
    }

    [Fact]
    public void Inactive_objects_and_disabled_images_are_not_hit()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (_, clicks) = MakeButton(f, canvas, "under", Vector2.Zero, new(200, 100));
        var cover = f.Box(canvas, "cover", Vector2.Zero, new(200, 100));
        var image = f.Add<Image>(cover);

        // Either switch alone takes the cover out of hit testing. The third click, with the image
        // enabled and the object active, is the one it blocks.
        image.Enabled = false;
        f.Click(Middle);
        image.Enabled = true;
        cover.Owner.SetActive(false);
        f.Click(Middle);
        cover.Owner.SetActive(true);
        f.Click(Middle);

        Assert.Equal(["under", "under"], clicks);
    }

    [Fact]
    public void Pressing_selects_the_control_and_pressing_empty_space_clears_the_selection()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (button, _) = MakeButton(f, canvas, "ok", Vector2.Zero, new(200, 100));
        // The caption lies over the button's middle as its child, and the selection must still go
        // to the button.
        var caption = f.Add<Label>(f.Box(button.RectTransform, "caption", Vector2.Zero, new(100, 40)));
        caption.Text = "OK";

        f.Click(Middle);
        Assert.Same(button.Owner, f.UI.Selected);
        Assert.True(button.IsSelected);

        f.Click(new Vector2(5, 5));
        Assert.Null(f.UI.Selected);
        Assert.False(f.UI.IsPointerOverUI);
    }

    [Fact]
    public void A_drag_goes_to_the_drag_receiver_above_the_hit_and_cancels_the_click()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var area = f.Rect(canvas, "area", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var recorder = f.Add<DragRecorder>(area);
        var (_, clicks) = MakeButton(f, area, "item", Vector2.Zero, new(200, 100));

        // The 3 px move starts nothing. At 20 px the drag begins, reported as the whole distance
        // from the press, and its first step is 20 - 3 = 17. The repeated position gives no event,
        // the next step is (10, 5), and the release ends the drag in place of a click.
        f.Press(Middle);
        f.MoveMouse(Middle + new Vector2(3, 0));
        f.MoveMouse(Middle + new Vector2(20, 0));
        f.MoveMouse(Middle + new Vector2(20, 0));
        f.MoveMouse(Middle + new Vector2(30, 5));
        f.Release(Middle + new Vector2(30, 5));

        Assert.Equal(["begin (20, 0)", "drag (17, 0)", "drag (10, 5)", "end"], recorder.Events);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_over_a_control()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (button, _) = MakeButton(f, canvas, "ok", Vector2.Zero, new(200, 100));

        f.MoveMouse(Middle);
        Assert.True(button.IsHovered);
        f.MoveMouse(new Vector2(5, 5));
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_event_system_goes_on()
    {
        using var f = new UiFixture();
        using var log = LogCapture.ExpectErrors();
        var canvas = f.Canvas();
        var (button, clicks) = MakeButton(f, canvas, "ok", Vector2.Zero, new(200, 100));
        // Placed between two working listeners, so that "after" shows the throw does not stop
        // those behind it.
        button.Clicked.AddListener(() => throw new InvalidOperationException("boom"));
        button.Clicked.AddListener(() => clicks.Add("after"));

        f.Click(Middle);

        Assert.Equal(["ok", "after"], clicks);
        Assert.Equal(["InvalidOperationException in a UI listener: boom"], log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_the_camera()
    {
        using var f = new UiFixture(800, 600);
        var cameraObject = f.World.CreateObject("camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Velkor.Engine.Rendering.Camera>();
        var canvas = f.Canvas("panel");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.EventCamera = camera;
        // Ten units along z puts the panel in front of the camera with its button in the middle of
        // the view, so the click at (400, 300) hits and the one at x 10 misses.
        canvas.Transform.LocalPosition = new Vector3(0, 0, 10);
        canvas.RectTransform.SizeDelta = new Vector2(4, 2);
        var (_, clicks) = MakeButton(f, canvas, "ok", Vector2.Zero, new(2, 2));

        f.Click(new Vector2(400, 300));
        f.Click(new Vector2(10, 300));

        Assert.Equal(["ok"], clicks);
    }

    /// <summary>
    /// Begin records the total offset from the press position and drag the step of the latest move,
    /// both rounded to whole pixels. The list keeps the order of the calls.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public void OnBeginDrag(PointerEventData data) => Events.Add($"begin ({data.Position.X - data.PressPosition.X:0}, {data.Position.Y - data.PressPosition.Y:0})");

        public void OnDrag(PointerEventData data) => Events.Add($"drag ({data.Delta.X:0}, {data.Delta.Y:0})");

        public void OnEndDrag(PointerEventData data) => Events.Add("end");
    }
}
