using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// A fixed picture for the desktop smoke test: a pure red box up and right of the view's centre
/// (off-centre, so a mirrored picture would show), a world-space panel with a label on the left,
/// a screen-space button of <see cref="ButtonColor"/> in the bottom-right corner, and in the
/// top-left corner a raw image showing a picture that a second, disabled camera took once into a
/// render texture from the main camera's place. The positions are public so the test knows
/// where to look.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "render-check";

    public static readonly Vector3 CameraPosition = new(0, 0, -10);

    public static readonly Vector3 BoxCenter = new(2, 1, 0);

    public static readonly Vector3 BoxSize = new(3, 3, 3);

    public static readonly Color BoxColor = Color.Red;

    public static readonly Color BackgroundColor = new(0.1f, 0.1f, 0.12f);

    public static readonly Color ButtonColor = new(0, 0, 1);

    /// <summary>The button's size and its offset from the bottom-right screen corner, in reference (1920x1080) units.</summary>
    public static readonly Vector2 ButtonSize = new(360, 180);

    public static readonly Vector2 ButtonMargin = new(60, 60);

    public static readonly Color PanelColor = new(0, 1, 0);

    public static readonly Vector3 PanelPosition = new(-5.5f, 0, 0);

    public const int PictureWidth = 160;

    public const int PictureHeight = 90;

    /// <summary>The raw image's size and its offset from the top-left screen corner, in reference units.</summary>
    public static readonly Vector2 PictureFrameSize = new(480, 270);

    public static readonly Vector2 PictureMargin = new(40, 40);

    public static void Build(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = CameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = BackgroundColor;
        camera.PostProcessing = false;

        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40, 20, 0);
        sun.AddComponent<DirectionalLight>();

        var box = world.CreateObject("Red Box");
        box.Transform.Position = BoxCenter;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.SharedMesh = MeshShapes.Box(BoxSize);
        // Red light on a red surface saturates red whatever the shading, and green and blue stay 0.
        renderer.SharedMaterial = new Material("Red", BoxColor) { Emission = BoxColor };

        var picture = new RenderTexture("Check Picture", PictureWidth, PictureHeight);
        var pictureCameraObject = world.CreateObject("Picture Camera");
        pictureCameraObject.Transform.Position = CameraPosition;
        var pictureCamera = pictureCameraObject.AddComponent<Camera>();
        pictureCamera.CopyFrom(camera);
        pictureCamera.TargetTexture = picture;
        pictureCamera.Enabled = false;
        pictureCameraObject.AddComponent<RenderOnceOnFirstFrame>();

        BuildWorldPanel(world);
        var canvas = BuildScreenButton(world);
        BuildPictureFrame(canvas, picture);
    }

    private static void BuildPictureFrame(SceneObject canvas, RenderTexture picture)
    {
        var frame = canvas.CreateChild("Picture");
        frame.Layer = Layers.UI;
        var rect = frame.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(PictureMargin.X, -PictureMargin.Y);
        rect.SizeDelta = PictureFrameSize;
        frame.AddComponent<RawImage>().Texture = picture;
    }

    private static void BuildWorldPanel(World world)
    {
        var panel = world.CreateObject("World Panel");
        panel.Layer = Layers.UI;
        panel.Transform.Position = PanelPosition;
        panel.Transform.LocalScale = new Vector3(0.01f);
        var canvas = panel.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(300, 200);
        panel.AddComponent<Image>().Color = PanelColor;

        var text = panel.CreateChild("Label");
        text.Layer = Layers.UI;
        var rect = text.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        var label = text.AddComponent<Label>();
        label.Text = "<b>Velkor</b> <color=#FF00FF>check</color>";
        label.FontSize = 48;
        label.Color = Color.Black;
        label.Alignment = UIAlignment.Center;
    }

    private static SceneObject BuildScreenButton(World world)
    {
        var root = DevSceneUI.ScreenCanvas(world);
        var (rect, button) = DevSceneUI.Button(root, "Button", ButtonColor);
        rect.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        rect.Pivot = new Vector2(1, 0);
        rect.AnchoredPosition = new Vector2(-ButtonMargin.X, ButtonMargin.Y);
        rect.SizeDelta = ButtonSize;

        var caption = button.Owner.CreateChild("Caption");
        caption.Layer = Layers.UI;
        var captionRect = caption.AddComponent<RectTransform>();
        captionRect.SetAnchors(new Vector2(0, 0.7f), Vector2.One);
        captionRect.SizeDelta = Vector2.Zero;
        var label = caption.AddComponent<Label>();
        label.Text = "OK";
        label.FontSize = 40;
        label.Alignment = UIAlignment.Center;
        return root;
    }
}
