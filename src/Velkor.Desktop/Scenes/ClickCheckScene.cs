using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// A button that fills the window, for the desktop smoke test that clicks the real window: it
/// says when the pointer is over it and when it is clicked.
/// </summary>
public static class ClickCheckScene
{
    public const string Name = "click-check";

    public const string PointerOverLine = "Pointer over the check button";

    public const string ClickedLine = "Check button clicked";

    public static void Build(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.12f);

        var (rect, button) = DevSceneUI.Button(DevSceneUI.ScreenCanvas(world), "Check Button", new Color(0.2f, 0.4f, 0.9f));
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        button.Clicked.AddListener(() => Log.Info(ClickedLine));
        button.Owner.AddComponent<ReportPointerEnter>().Line = PointerOverLine;
    }
}
