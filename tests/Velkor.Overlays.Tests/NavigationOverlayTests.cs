/*
 * Drives the overlay that pins markers to targets and works out where on the screen each belongs.
 * The constructor prepares a world, the overlay, a camera and a player's car, but leaves the call
 * to Begin to the tests, because nothing is placed before it. Most tests then add a marker to a
 * car with Mark and ask TryPlace, whose false means that the marker is not drawn now. Markers are
 * looked up by their target's transform, and destroyed objects are dropped in later world steps.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;
using Velkor.Engine.UI;

namespace Velkor.Overlays.Tests;

/// <summary>
/// The HUD navigation overlay's markers: idle until started, drawn only with a camera and a
/// player, hidden and restored per target, gone with their target, never on the player's own car.
/// </summary>
public sealed class NavigationOverlayTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());
    private readonly NavigationOverlay _overlay;
    private readonly Camera _camera;
    private readonly Transform _player;

    public NavigationOverlayTests()
    {
        _overlay = NavigationOverlay.Create(_world);
        _camera = _world.CreateObject("Camera").AddComponent<Camera>();
        _player = Car("Player", new Vector3(0, 0, 5)).Transform;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A car with its marker's pivot above the roof.</summary>
    private SceneObject Car(string name, Vector3 position)
    {
        var car = _world.CreateObject(name);
        car.Transform.Position = position;
        car.CreateChild("Pivot").Transform.LocalPosition = new Vector3(0, 2, 0);
        return car;
    }

    /// <summary>
    /// Pins the marker to the car's pivot, while the car itself remains the target by which the
    /// marker is hidden, restored or removed.
    /// </summary>
    private NavigationMarker Mark(SceneObject car) => _overlay.AddMarker(car.Transform, Color.Red, car.Transform.Find("Pivot"), car.Name);

    [Fact]
    public void Nothing_is_drawn_before_the_start_nor_while_camera_or_player_is_missing_or_switched_off()
    {
        var marker = Mark(Car("Rival", new Vector3(0, 0, 30)));
        Assert.False(_overlay.TryPlace(marker, out _));

        // Begin accepts a missing player. The overlay has then started but draws nothing until
        // SetPlayer supplies one.
        _overlay.Begin(_camera, null);
        Assert.False(_overlay.IsDrawing);
        Assert.False(_overlay.TryPlace(marker, out _));

        Assert.True(_overlay.SetPlayer(_player));
        Assert.True(_overlay.TryPlace(marker, out var placement));
        // The distance runs from the player at (0, 0, 5) to the pivot at (0, 2, 30), about 25.08.
        // Measured to the car's root it would be 25, so this also shows that the pivot counts.
        Assert.Equal(Vector3.Distance(_player.Position, new Vector3(0, 2, 30)), placement.Distance, 3);

        _overlay.SwitchedOn = false;
        Assert.False(_overlay.TryPlace(marker, out _));
        _overlay.SwitchedOn = true;

        _world.Destroy(_camera.Owner);
        _world.Step(1 / 60.0);
        // After the step a destroyed camera reads as null, so the overlay stops placing markers
        // without being told.
        Assert.Null(_overlay.Camera);
        Assert.False(_overlay.TryPlace(marker, out _));
    }

    [Fact]
    public void Setting_none_or_the_same_reference_changes_nothing()
    {
        _overlay.Begin(_camera, _player);
        var other = _world.CreateObject("Other Camera").AddComponent<Camera>();

        // The result says whether the reference changed. Null is ignored and does not clear the
        // camera or the player, so a caller cannot use it to stop the drawing.
        Assert.False(_overlay.SetCamera(null));
        Assert.False(_overlay.SetCamera(_camera));
        Assert.False(_overlay.SetPlayer(null));
        Assert.False(_overlay.SetPlayer(_player));
        Assert.Same(_camera, _overlay.Camera);
        Assert.Same(_player, _overlay.Player);

        Assert.True(_overlay.SetCamera(other));
        Assert.Same(other, _overlay.Camera);
    }

    [Fact]
    public void A_marker_hidden_for_a_watched_target_comes_back_when_restored_and_follows_its_pivot_being_switched_off()
    {
        _overlay.Begin(_camera, _player);
        var rival = Car("Rival", new Vector3(0, 0, 30));
        var marker = Mark(rival);

        Assert.True(_overlay.HideMarker(rival.Transform));
        Assert.False(_overlay.TryPlace(marker, out _));
        Assert.True(_overlay.RestoreMarker(rival.Transform));
        Assert.True(_overlay.TryPlace(marker, out _));

        // The car stays active and just its pivot is switched off, which is enough to hide the
        // marker.
        rival.Transform.Find("Pivot")!.Owner.SetActive(false);
        Assert.False(_overlay.TryPlace(marker, out _));

        var stranger = _world.CreateObject("Stranger").Transform;
        // A target without a marker gives false in both directions and no marker is made for it.
        Assert.False(_overlay.HideMarker(stranger));
        Assert.False(_overlay.RestoreMarker(stranger));
    }

    [Fact]
    public void A_target_has_one_marker_re_pinned_when_added_again_and_removed_or_dropped_with_the_target()
    {
        _overlay.Begin(_camera, _player);
        var rival = Car("Rival", new Vector3(0, 0, 30));
        var first = Mark(rival);
        _overlay.HideMarker(rival.Transform);

        // Added again without a pivot, so the anchor moves to the car itself. The colour is
        // replaced, but the marker stays hidden, as adding does not undo HideMarker.
        var again = _overlay.AddMarker(rival.Transform, Color.Blue);
        Assert.Same(first, again);
        Assert.Equal((rival.Transform, Color.Blue, true), (again.Anchor, again.Color, again.IsHidden));
        Assert.Single(_overlay.Markers);

        var other = Car("Other", new Vector3(5, 0, 30));
        // With the rival's marker removed by hand, this one is left to show that destroying the
        // target empties the list as well.
        Mark(other);
        Assert.True(_overlay.RemoveMarker(rival.Transform));
        Assert.False(_overlay.RemoveMarker(rival.Transform));

        _world.Destroy(other);
        _world.Step(1 / 60.0);
        _world.Step(1 / 60.0);
        Assert.Empty(_overlay.Markers);
    }

    [Fact]
    public void The_players_own_vehicle_never_shows_a_marker()
    {
        _overlay.Begin(_camera, _player);
        var own = _overlay.AddMarker(_player, Color.Red, _player.Find("Pivot"));

        // A marker out of view would still get a place on the edge, so the refusal comes from its
        // target being the player.
        Assert.False(_overlay.TryPlace(own, out _));
    }

    [Fact]
    public void The_overlay_draws_on_a_canvas_of_its_own_that_the_game_can_show_and_hide()
    {
        var canvas = _overlay.FindCanvas();

        Assert.NotNull(canvas);
        Assert.Equal(CanvasRenderMode.ScreenSpace, canvas.RenderMode);
        Assert.False(_overlay.RaycastTarget);
        // The draw list is read after a step here and again after the canvas is switched off, so
        // that it reflects the current state. Begin has not been called, so the overlay is listed
        // even while it has no markers to draw.
        _world.Step(1 / 60.0);
        Assert.Contains(_world.GetSystem<UISystem>().DrawList, item => item.Graphic == _overlay);
        canvas.Enabled = false;
        _world.Step(1 / 60.0);
        Assert.DoesNotContain(_world.GetSystem<UISystem>().DrawList, item => item.Graphic == _overlay);
    }

    [Fact]
    public void Off_screen_markers_keep_the_margin_scaled_with_the_screen()
    {
        _overlay.Begin(_camera, _player);
        _overlay.EdgeMargin = 60;
        // The pivot's height of 2 cancels the car's -2, which keeps the anchor level with the
        // camera and the marker on the right edge, not in a corner.
        var marker = Mark(Car("Far Right", new Vector3(500, -2, 10)));
        _world.GetSystem<UISystem>().SetScreenSize(1280, 720);

        Assert.True(_overlay.TryPlace(marker, out var placement));

        Assert.False(placement.OnScreen);
        // The margin is meant for a screen 1080 high and shrinks with it: 60 * 720 / 1080 = 40, so
        // the marker waits at x = 1240.
        Assert.Equal(1280 - 60 * 720 / 1080f, placement.Point.X, 2);
    }
}
