using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Scenes;

/// <summary>The UI pieces the development scenes build alike.</summary>
internal static class DevSceneUI
{
    /// <summary>A screen-space canvas scaled from the reference size.</summary>
    public static SceneObject ScreenCanvas(World world)
    {
        var root = world.CreateObject("Screen Canvas");
        root.Layer = Layers.UI;
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        return root;
    }

    /// <summary>A button of one colour under <paramref name="parent"/>; the caller places its rectangle.</summary>
    public static (RectTransform Rect, Button Button) Button(SceneObject parent, string name, Color color)
    {
        var buttonObject = parent.CreateChild(name);
        buttonObject.Layer = Layers.UI;
        var rect = buttonObject.AddComponent<RectTransform>();
        var image = buttonObject.AddComponent<Image>();
        image.Color = color;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return (rect, button);
    }
}
