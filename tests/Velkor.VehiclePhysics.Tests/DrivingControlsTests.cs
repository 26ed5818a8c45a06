/*
 * Checks that keyboard keys and on-screen buttons reach a car's input handler through
 * DrivingControls. A shared rig replaces the world's input source with a manual one, so a test
 * sets key, pointer and mouse state and then runs the track for at least a frame before the
 * controls react. The tests also cover who owns the input: pressed controls take over, while
 * untouched, hidden or switched-off controls leave values set by code alone.
 */
using System.Numerics;
using Velkor.Engine.Input;
using Velkor.Engine.UI;

namespace Velkor.VehiclePhysics.Tests;

public sealed class DrivingControlsTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Track and Keys come from property initializers, which run before this body, so both
        /// exist here. The car has to be spawned before the controls, which are bound to its input
        /// handler.
        /// </summary>
        public Rig()
        {
            Track.World.GetSystem<InputSystem>().Source = Keys;
            Track.World.GetSystem<UISystem>().SetScreenSize(1280, 720);
            Car = Track.Spawn(VehiclePreset.Sport);
            Controls = DrivingControls.Create(Track.World, Car.Input);
            Track.Run(0.3);
        }

        public TestTrack Track { get; } = new();
        public ManualInputSource Keys { get; } = new();
        public VehicleController Car { get; }
        public DrivingControls Controls { get; }

        /// <summary>
        /// Moves the pointer to the button's centre and gives that a frame of its own before the
        /// mouse button goes down. The mouse button stays down on return, so the caller has to
        /// release it.
        /// </summary>
        public void PressAt(HoldButton button)
        {
            Keys.MousePosition = button.GetComponent<RectTransform>()!.ScreenRect.Center;
            Track.Run(TestTrack.Frame);
            Keys.SetMouseButton(MouseButton.Left, true);
            Track.Run(TestTrack.Frame);
        }

        public void Dispose() => Track.Dispose();
    }

    /// <summary>
    /// The command values are throttle, brake, steering, handbrake and boost, in that order.
    /// Opposite keys cancel out: A gives -1 and D gives 1, so together they steer 0.
    /// </summary>
    public static TheoryData<Key[], DriverCommands> KeyTable => new()
    {
        { [Key.W], new DriverCommands(1, 0, 0, 0, false) },
        { [Key.Up, Key.D], new DriverCommands(1, 0, 1, 0, false) },
        { [Key.S, Key.Left], new DriverCommands(0, 1, -1, 0, false) },
        { [Key.A, Key.D], new DriverCommands(0, 0, 0, 0, false) },
        { [Key.Space, Key.LeftShift], new DriverCommands(0, 0, 0, 1, true) },
        { [Key.Down, Key.Right, Key.RightShift], new DriverCommands(0, 1, 1, 0, true) },
    };

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void Keys_feed_the_input_handler(Key[] keys, DriverCommands expected)
    {
        using var rig = new Rig();
        // The keys are all set before the single frame below, so combinations are seen together.
        foreach (var key in keys) rig.Keys.SetKey(key, true);
        rig.Track.Run(TestTrack.Frame);
        var input = rig.Car.Input;
        Assert.Equal(expected, new DriverCommands(input.Throttle, input.Brake, input.Steering, input.Handbrake, input.Boost));
    }

    [Fact]
    public void An_on_screen_button_is_held_from_pointer_down_to_pointer_up()
    {
        using var rig = new Rig();
        rig.PressAt(rig.Controls.ThrottleButton!);
        Assert.Equal(1f, rig.Car.Input.Throttle);
        rig.Track.Run(1);
        Assert.True(rig.Car.ForwardSpeed > 3, $"speed {rig.Car.ForwardSpeed}");

        // Sliding off the button keeps it held; letting go anywhere releases it.
        rig.Keys.MousePosition = new Vector2(640, 100);
        // The pointer is now away from the button with the mouse still down, so one frame is
        // enough to show whether leaving it releases the throttle.
        rig.Track.Run(TestTrack.Frame);
        Assert.Equal(1f, rig.Car.Input.Throttle);
        rig.Keys.SetMouseButton(MouseButton.Left, false);
        rig.Track.Run(TestTrack.Frame);
        Assert.Equal(0f, rig.Car.Input.Throttle);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("canvas")]
    [InlineData("controls")]
    public void Hiding_the_controls_lets_go_and_stops_keyboard_driving(string hide)
    {
        using var rig = new Rig();
        rig.Keys.SetKey(Key.W, true);
        rig.Track.Run(TestTrack.Frame);
        Assert.Equal(1f, rig.Car.Input.Throttle);

        // Three separate ways to hide the controls: deactivating their object, disabling the
        // canvas or disabling the component itself.
        switch (hide)
        {
            case "object": rig.Controls.Owner.SetActive(false); break;
            case "canvas": rig.Controls.GetComponent<Canvas>()!.Enabled = false; break;
            default: rig.Controls.Enabled = false; break;
        }
        rig.Track.Run(0.5);

        // W is still down here, so the zero comes from hiding the controls and not from a released
        // key.
        Assert.Equal(0f, rig.Car.Input.Throttle);
        // Code may drive while the controls are hidden; they do not overwrite it.
        rig.Car.Input.Throttle = 0.4f;
        rig.Track.Run(0.2);
        Assert.Equal(0.4f, rig.Car.Input.Throttle);
    }

    [Fact]
    public void Untouched_controls_leave_code_driving_and_a_press_takes_over_until_its_release()
    {
        using var rig = new Rig();
        rig.Car.Input.SetPlayerInput(new DriverCommands(0.6f, 0, 0.5f, 0, false));
        rig.Track.Run(0.5);
        Assert.Equal((0.6f, 0.5f), (rig.Car.Input.Throttle, rig.Car.Input.Steering));

        rig.Keys.SetKey(Key.S, true);
        rig.Track.Run(TestTrack.Frame);
        // A press replaces the whole command and not just its own part: the 0.6 throttle and 0.5
        // steering set by code both drop to 0.
        Assert.Equal((0f, 1f, 0f), (rig.Car.Input.Throttle, rig.Car.Input.Brake, rig.Car.Input.Steering));

        rig.Keys.SetKey(Key.S, false);
        rig.Track.Run(TestTrack.Frame);
        // The release writes an empty command, after which the 0.3 set by code survives half a
        // second of frames.
        Assert.Equal(DriverCommands.None, new DriverCommands(rig.Car.Input.Throttle, rig.Car.Input.Brake, rig.Car.Input.Steering, rig.Car.Input.Handbrake, rig.Car.Input.Boost));
        rig.Car.Input.SetPlayerInput(new DriverCommands(0.3f, 0, 0, 0, false));
        rig.Track.Run(0.5);
        Assert.Equal(0.3f, rig.Car.Input.Throttle);
    }

    [Fact]
    public void With_automatic_input_off_the_controls_change_nothing()
    {
        using var rig = new Rig();
        rig.Car.Input.AutomaticInput = false;
        rig.Car.Input.Handbrake = 1;
        rig.Keys.SetKey(Key.W, true);
        rig.Keys.SetKey(Key.A, true);
        rig.Track.Run(0.5);
        // W and A would give throttle 1 and steering -1, yet both stay 0 and the handbrake keeps
        // the value set by code.
        Assert.Equal((0f, 0f, 1f), (rig.Car.Input.Throttle, rig.Car.Input.Steering, rig.Car.Input.Handbrake));
    }
}
