/*
 * Plays scripted frames into the engine's InputSystem and checks what it reports. A test writes
 * levels, queued key presses or button events into the FakeWindowInput, calls Frame to step the
 * world, and then reads pressed, released and held. The InputBridge set as the system's source is
 * the only link between the two, so nothing written to the fake shows until the next Frame. xUnit
 * builds a new instance for each case, so no level or event leaks from one case into another.
 */
using Raylib_cs;
using Velkor.Desktop.Input;
using Velkor.Engine;
using Velkor.Engine.Input;
using Velkor.Engine.Time;
using EngineMouseButton = Velkor.Engine.Input.MouseButton;
using RayMouseButton = Raylib_cs.MouseButton;

namespace Velkor.Desktop.Tests.Input;

/// <summary>
/// The bridge between the window library and the engine's input, frame by frame: presses and
/// releases that the library's levels merge between two frames must still reach the engine, and
/// none may reach it twice.
/// </summary>
public sealed class InputBridgeTests : IDisposable
{
    private readonly FakeWindowInput _window = new();
    private readonly World _world = new(new ManualTimeSource());
    private readonly InputSystem _input;

    public InputBridgeTests()
    {
        // The source is set before the first step, so even a test's first frame reads the fake.
        _input = _world.GetSystem<InputSystem>();
        _input.Source = new InputBridge(_window);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// In the third row the level is down in both frames, so only the queue can tell that the key
    /// was let go and pressed again. In the last row the queue is empty and the change of level
    /// alone must count as the press.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, "pressed released")]
    [InlineData(false, true, true, "pressed held")]
    [InlineData(true, true, true, "pressed released held")]
    [InlineData(true, false, false, "released")]
    [InlineData(false, false, true, "pressed held")]
    public void A_key_press_from_the_queue_reaches_the_engine_even_when_the_key_is_up_again(bool heldBefore, bool queued, bool downNow, string expected)
    {
        if (heldBefore) _window.KeysDown.Add(KeyboardKey.Space);
        // This frame gives the bridge a previous level to compare with. When heldBefore is true it
        // also uses up the first press, so the assertion below sees only what the second frame
        // brings.
        Frame();

        if (queued) _window.KeyPresses.Enqueue(KeyboardKey.Space);
        if (downNow) _window.KeysDown.Add(KeyboardKey.Space);
        else _window.KeysDown.Remove(KeyboardKey.Space);
        Frame();

        Assert.Equal(expected, State(_input.WasPressed(Key.Space), _input.WasReleased(Key.Space), _input.IsHeld(Key.Space)));
    }

    [Fact]
    public void Queued_keys_the_engine_does_not_know_are_passed_over()
    {
        // The unknown key is queued first, so the Enter press also proves that reading the queue
        // goes on past it.
        _window.KeyPresses.Enqueue(KeyboardKey.CapsLock);
        _window.KeyPresses.Enqueue(KeyboardKey.Enter);
        Frame();

        Assert.True(_input.WasPressed(Key.Enter));
        Assert.DoesNotContain(Enum.GetValues<Key>(), k => k != Key.Enter && _input.WasPressed(k));
    }

    /// <summary>
    /// Each frame is "level events [elsewhere]": the library's level of the left button (up or
    /// down), the window system's events since the previous frame (P press, R release, - none),
    /// and "elsewhere" when the pointer was off the window. Expected, per frame: what the engine sees.
    /// </summary>
    [Theory]
    [InlineData("merged click", new[] { "up PR", "up -" }, new[] { "pressed released", "-" })]
    [InlineData("slow click", new[] { "down P", "down -", "up R" }, new[] { "pressed held", "held", "released" })]
    [InlineData("events before the level", new[] { "up P", "down -", "down R", "up -" }, new[] { "-", "pressed held", "held", "released" })]
    [InlineData("click on another window", new[] { "up PR elsewhere", "up -" }, new[] { "-", "-" })]
    [InlineData("let go and pressed again", new[] { "down P", "down RP", "up R" }, new[] { "pressed held", "pressed released held", "released" })]
    [InlineData("no window system events", new[] { "down -", "up -" }, new[] { "pressed held", "released" })]
    [InlineData("press taken for elsewhere, then a merged click", new[] { "down P elsewhere", "up R", "up PR" }, new[] { "pressed held", "released", "pressed released" })]
    [InlineData("two merged clicks, then one", new[] { "up PRPR", "up PR" }, new[] { "pressed released", "pressed released" })]
    public void Mouse_button_presses_count_once_whether_the_level_or_the_events_show_them(string story, string[] frames, string[] expected)
    {
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            // "up PR elsewhere" splits into three parts and puts the pointer off the window; "up
            // -" has two and puts it back on.
            var parts = frame.Split(' ');
            if (parts[0] == "down") _window.ButtonsDown.Add(RayMouseButton.Left);
            else _window.ButtonsDown.Remove(RayMouseButton.Left);
            // Events are added in the order written and never cleared here, so the "-" expected
            // after a merged click holds only if a frame's events are not seen again in the next.
            foreach (var e in parts[1].Where(c => c != '-')) _window.ButtonEvents.Add(new ButtonEvent(RayMouseButton.Left, e == 'P'));
            _window.IsCursorOnScreen = parts.Length < 3;
            Frame();
            seen.Add(State(_input.WasPressed(EngineMouseButton.Left), _input.WasReleased(EngineMouseButton.Left), _input.IsHeld(EngineMouseButton.Left)));
        }

        // The whole sequence is compared at once, so a press counted twice shows up in a later
        // frame, and the message names the story with both sequences.
        Assert.True(expected.SequenceEqual(seen), $"{story}: expected [{string.Join(", ", expected)}], saw [{string.Join(", ", seen)}]");
    }

    [Fact]
    public void Events_of_one_button_leave_the_others_alone()
    {
        _window.ButtonEvents.Add(new ButtonEvent(RayMouseButton.Right, true));
        _window.ButtonEvents.Add(new ButtonEvent(RayMouseButton.Right, false));
        Frame();

        Assert.True(_input.WasPressed(EngineMouseButton.Right) && _input.WasReleased(EngineMouseButton.Right));
        Assert.False(_input.WasPressed(EngineMouseButton.Left) || _input.WasPressed(EngineMouseButton.Middle));
    }

    private void Frame() => _world.Step(1 / 60.0);

    private static string State(bool pressed, bool released, bool held)
    {
        // OfType drops the nulls. The order is fixed, so expected strings must follow it: pressed
        // and held without released gives "pressed held", and nothing at all gives "-".
        var words = new[] { pressed ? "pressed" : null, released ? "released" : null, held ? "held" : null }.OfType<string>().ToArray();
        return words.Length == 0 ? "-" : string.Join(' ', words);
    }
}
