/*
 * Tests how raw input from a source becomes per-frame state. A test changes the ManualInputSource
 * between frames, Step makes the InputSystem take those changes in, and the assertions read what
 * that frame reports. Edges, typed text, wheel movement and pointer deltas last for one frame,
 * while held state persists until it changes.
 */
using System.Numerics;
using Velkor.Engine.Input;
using Velkor.Engine.Tests.Core;

namespace Velkor.Engine.Tests.Input;

public sealed class InputSystemTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do through a
    /// discard-like using variable. The source is set before any step, so the first frame already
    /// reads it.
    /// </summary>
    private static (WorldFixture World, InputSystem Input, ManualInputSource Source) Setup()
    {
        var world = new WorldFixture();
        var source = new ManualInputSource();
        var input = world.World.GetSystem<InputSystem>();
        input.Source = source;
        return (world, input, source);
    }

    [Fact]
    public void A_key_is_pressed_on_its_first_held_frame_only_and_released_on_its_first_free_frame()
    {
        var (world, input, source) = Setup();
        using var _ = world;
        source.SetKey(Key.Space, true);
        world.World.Step(0.016);
        Assert.True(input.WasPressed(Key.Space));
        Assert.True(input.IsHeld(Key.Space));

        world.World.Step(0.016);
        Assert.False(input.WasPressed(Key.Space));
        Assert.True(input.IsHeld(Key.Space));
        Assert.False(input.WasReleased(Key.Space));

        source.SetKey(Key.Space, false);
        world.World.Step(0.016);
        Assert.True(input.WasReleased(Key.Space));
        Assert.False(input.IsHeld(Key.Space));

        world.World.Step(0.016);
        Assert.False(input.WasReleased(Key.Space));
    }

    /// <summary>
    /// The columns are the state before, the changes between two frames, and then the expected
    /// pressed, released and held. Comparing end states would not do: up, down, up ends where it
    /// began, yet must report both a press and a release. held is simply the last change.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, false }, true, true, false)]
    [InlineData(false, new[] { true, false, true }, true, true, true)]
    [InlineData(true, new[] { false, true }, true, true, true)]
    [InlineData(true, new[] { false, true, false }, true, true, false)]
    [InlineData(true, new[] { false }, false, true, false)]
    [InlineData(false, new[] { true }, true, false, true)]
    public void Changes_between_two_frames_all_show_in_the_next_one(bool heldBefore, bool[] changes, bool pressed, bool released, bool held)
    {
        var (world, input, source) = Setup();
        using var _ = world;
        source.SetKey(Key.Space, heldBefore);
        source.SetMouseButton(MouseButton.Right, heldBefore);
        // Uses up the edge made by setting the initial state, so that it does not mix with the
        // changes under test.
        world.World.Step(0.016);

        foreach (var down in changes)
        {
            source.SetKey(Key.Space, down);
            source.SetMouseButton(MouseButton.Right, down);
        }
        world.World.Step(0.016);

        Assert.Equal((pressed, released, held), (input.WasPressed(Key.Space), input.WasReleased(Key.Space), input.IsHeld(Key.Space)));
        Assert.Equal((pressed, released, held), (input.WasPressed(MouseButton.Right), input.WasReleased(MouseButton.Right), input.IsHeld(MouseButton.Right)));
        // With no new changes both edges clear, and held keeps its value.
        world.World.Step(0.016);
        Assert.Equal((false, false, held), (input.WasPressed(Key.Space), input.WasReleased(Key.Space), input.IsHeld(Key.Space)));
    }

    /// <summary>
    /// A touch has one phase per frame, so press and release cannot both show at once as they do
    /// for keys. The end is put off by a frame, and the third frame has no touch.
    /// </summary>
    [Fact]
    public void A_tap_inside_one_frame_begins_the_touch_there_and_ends_it_on_the_next()
    {
        var (world, input, source) = Setup();
        using var _ = world;
        source.MousePosition = new Vector2(40, 30);
        source.SetMouseButton(MouseButton.Left, true);
        source.SetMouseButton(MouseButton.Left, false);

        var phases = new List<TouchPhase>();
        for (var frame = 0; frame < 3; frame++)
        {
            world.World.Step(0.016);
            // The guard is needed because GetTouch throws for an index that is not active.
            if (input.TouchCount > 0) phases.Add(input.GetTouch(0).Phase);
        }

        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], phases);
    }

    [Fact]
    public void Mouse_buttons_have_edges_and_the_pointer_moves_by_a_delta()
    {
        var (world, input, source) = Setup();
        using var _ = world;
        source.MousePosition = new Vector2(100, 50);
        world.World.Step(0.016);
        // The first position read has nothing to be compared with, so arriving at (100, 50) does
        // not count as movement.
        Assert.Equal(Vector2.Zero, input.MouseDelta);

        source.MousePosition = new Vector2(130, 40);
        source.SetMouseButton(MouseButton.Right, true);
        world.World.Step(0.016);
        // The difference from the previous frame: 130 - 100 and 40 - 50.
        Assert.Equal(new Vector2(30, -10), input.MouseDelta);
        Assert.True(input.WasPressed(MouseButton.Right));
        Assert.False(input.WasPressed(MouseButton.Left));

        world.World.Step(0.016);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.False(input.WasPressed(MouseButton.Right));
        Assert.True(input.IsHeld(MouseButton.Right));
    }

    [Fact]
    public void The_left_button_acts_as_finger_zero_through_its_phases()
    {
        var (world, input, source) = Setup();
        using var _ = world;
        world.World.Step(0.016);
        Assert.Equal(0, input.TouchCount);

        var phases = new List<TouchPhase>();
        source.SetMouseButton(MouseButton.Left, true);
        world.World.Step(0.016);
        phases.Add(input.GetTouch(0).Phase);
        world.World.Step(0.016);
        phases.Add(input.GetTouch(0).Phase);
        source.MousePosition = new Vector2(5, 7);
        world.World.Step(0.016);
        // Kept as a value of this frame, because the touch is gone by the time it is compared.
        var moved = input.GetTouch(0);
        phases.Add(moved.Phase);
        source.SetMouseButton(MouseButton.Left, false);
        world.World.Step(0.016);
        phases.Add(input.GetTouch(0).Phase);
        world.World.Step(0.016);

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        // Position and delta are equal because the pointer moved here from (0, 0).
        Assert.Equal(new Touch(0, new Vector2(5, 7), new Vector2(5, 7), TouchPhase.Moved), moved);
        // The touch is still listed in the frame that reports Ended and leaves on the next one.
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void Typed_characters_and_wheel_movement_belong_to_the_frame_they_arrived_in()
    {
        var (world, input, source) = Setup();
        using var _ = world;
        // Several arrivals before one frame add up: the texts are joined in order, and the wheel
        // gives 1 + 0.5 = 1.5.
        source.Type("hé");
        source.Type("!");
        source.Scroll(1);
        source.Scroll(0.5f);
        world.World.Step(0.016);
        Assert.Equal("hé!", input.TypedCharacters);
        Assert.Equal(1.5f, input.WheelDelta);

        world.World.Step(0.016);
        Assert.Equal("", input.TypedCharacters);
        Assert.Equal(0, input.WheelDelta);
    }

    /// <summary>
    /// Removing the source acts like letting go of what was held, so A gets a normal release edge
    /// on the next frame instead of staying stuck.
    /// </summary>
    [Fact]
    public void Without_a_source_everything_reads_released_and_held_keys_are_let_go()
    {
        var (world, input, source) = Setup();
        using var _ = world;
        source.SetKey(Key.A, true);
        world.World.Step(0.016);

        input.Source = null;
        world.World.Step(0.016);

        Assert.False(input.IsHeld(Key.A));
        Assert.True(input.WasReleased(Key.A));
        Assert.Equal(0, input.TouchCount);
    }
}
