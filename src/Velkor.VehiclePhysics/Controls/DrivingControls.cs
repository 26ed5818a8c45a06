using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Input;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor.VehiclePhysics;

/// <summary>
/// The player's driving controls: on-screen buttons (held while pressed) and the keyboard
/// (W or Up throttle, S or Down brake, A/D or Left/Right steering, Space handbrake, Shift
/// boost), fed into the <see cref="Target"/> input handler each frame they are touched. It sits on the canvas
/// that shows the buttons: while that canvas is hidden (its object inactive, or the canvas or
/// this component disabled) nothing is fed, not even from the keyboard, and the controls let go
/// of the vehicle once.
/// </summary>
[Requires(typeof(Canvas))]
public sealed class DrivingControls : Behaviour
{
    public const string CanvasObjectName = "DrivingControls";

    private bool _driving;
    private VehicleInput? _target;

    /// <summary>The input handler the controls drive; null drives nothing. A replaced target is let go first.</summary>
    public VehicleInput? Target
    {
        get => _target;
        set
        {
            if (ReferenceEquals(value, _target)) return;
            LetGo();
            _target = value;
        }
    }

    public bool KeyboardEnabled { get; set; } = true;

    public HoldButton? ThrottleButton { get; set; }
    public HoldButton? BrakeButton { get; set; }
    public HoldButton? LeftButton { get; set; }
    public HoldButton? RightButton { get; set; }
    public HoldButton? HandbrakeButton { get; set; }
    public HoldButton? BoostButton { get; set; }

    /// <summary>The commands of this frame from the buttons and the keyboard.</summary>
    public DriverCommands ReadCommands()
    {
        var keys = KeyboardEnabled ? World.GetSystem<InputSystem>() : null;
        bool Down(Key key) => keys is not null && keys.IsHeld(key);
        static bool Held(HoldButton? button) => button.IsAlive() && button.IsHeld;

        var throttle = Held(ThrottleButton) || Down(Key.W) || Down(Key.Up);
        var brake = Held(BrakeButton) || Down(Key.S) || Down(Key.Down);
        var left = Held(LeftButton) || Down(Key.A) || Down(Key.Left);
        var right = Held(RightButton) || Down(Key.D) || Down(Key.Right);
        var handbrake = Held(HandbrakeButton) || Down(Key.Space);
        var boost = Held(BoostButton) || Down(Key.LeftShift) || Down(Key.RightShift);
        return new DriverCommands(throttle ? 1 : 0, brake ? 1 : 0, (right ? 1 : 0) - (left ? 1 : 0), handbrake ? 1 : 0, boost);
    }

    /// <summary>
    /// Builds the controls on a new screen-space canvas named "DrivingControls", laid out at the
    /// 1920×1080 reference: steering bottom left, pedals bottom right, handbrake and boost above
    /// them. Without <paramref name="withButtons"/> the canvas holds the keyboard alone, for a
    /// screen whose corners carry a HUD of their own.
    /// </summary>
    public static DrivingControls Create(World world, VehicleInput? target = null, int sortOrder = 10, bool withButtons = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject(CanvasObjectName);
        root.Layer = Layers.UI;
        var controls = root.AddComponent<DrivingControls>();
        var canvas = root.GetComponent<Canvas>()!;
        canvas.SortOrder = sortOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        controls.Target = target;
        if (!withButtons) return controls;
        controls.LeftButton = AddButton(root, "Left", "<", new Vector2(0, 0), new Vector2(150, 130));
        controls.RightButton = AddButton(root, "Right", ">", new Vector2(0, 0), new Vector2(370, 130));
        controls.BrakeButton = AddButton(root, "Brake", "BRAKE", new Vector2(1, 0), new Vector2(-370, 130));
        controls.ThrottleButton = AddButton(root, "Throttle", "GAS", new Vector2(1, 0), new Vector2(-150, 130));
        controls.HandbrakeButton = AddButton(root, "Handbrake", "HAND", new Vector2(1, 0), new Vector2(-370, 350));
        controls.BoostButton = AddButton(root, "Boost", "NOS", new Vector2(1, 0), new Vector2(-150, 350));
        return controls;
    }

    protected override void OnFrame()
    {
        if (GetComponent<Canvas>() is not { IsActiveAndEnabled: true })
        {
            LetGo();
            return;
        }
        if (!Target.IsAlive()) return;
        // Untouched controls leave the wheel to whoever else drives (an autopilot, a cut-scene);
        // a press takes it, and the release lets go once.
        var commands = ReadCommands();
        if (commands == DriverCommands.None)
        {
            StopDriving();
            return;
        }
        Target.SetPlayerInput(commands);
        _driving = true;
    }

    protected override void OnDisable() => LetGo();

    private void LetGo()
    {
        ThrottleButton?.Release();
        BrakeButton?.Release();
        LeftButton?.Release();
        RightButton?.Release();
        HandbrakeButton?.Release();
        BoostButton?.Release();
        StopDriving();
    }

    private void StopDriving()
    {
        if (!_driving) return;
        _driving = false;
        if (Target.IsAlive()) Target.SetPlayerInput(DriverCommands.None);
    }

    private static HoldButton AddButton(SceneObject canvas, string name, string caption, Vector2 anchor, Vector2 position)
    {
        var obj = canvas.CreateChild(name);
        obj.Layer = Layers.UI;
        var button = obj.AddComponent<HoldButton>();
        var rect = obj.GetComponent<RectTransform>()!;
        rect.SetAnchors(anchor, anchor);
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(190, 190);
        obj.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.25f);

        var text = obj.CreateChild("Label");
        text.Layer = Layers.UI;
        var label = text.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = 40;
        label.Alignment = UIAlignment.Center;
        label.RaycastTarget = false;
        var labelRect = text.GetComponent<RectTransform>()!;
        labelRect.SetAnchors(Vector2.Zero, Vector2.One);
        labelRect.SizeDelta = Vector2.Zero;
        return button;
    }
}
