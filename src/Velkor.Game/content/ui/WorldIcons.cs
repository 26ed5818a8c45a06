using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// Icons that float over the arena's points of interest, turned to the view and bobbing: over
/// each heal point a green cross whose disc and ring take turns, and the swap zone's signs.
/// </summary>
public static class WorldIcons
{
    public const string HealIconName = "Heal Icon";
    public const float HealIconHeight = 3.1f;
    private const float Scale = 0.006f;
    private static readonly Vector2 IconSize = new(180, 180);
    private static readonly Color Green = new(0.25f, 0.95f, 0.45f);

    /// <summary>The floating cross over a heal point, under <paramref name="point"/> so it goes and comes back with it.</summary>
    public static IconBillboard HealIcon(SceneObject point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var obj = point.CreateChild(HealIconName);
        obj.Layer = Layers.UI;
        obj.Transform.LocalPosition = new Vector3(0, HealIconHeight, 0);
        obj.Transform.LocalScale = new Vector3(Scale);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = IconSize;
        var disc = Picture(obj.Transform, "Disc", UiIcons.Disc, Green);
        var ring = Picture(obj.Transform, "Ring", UiIcons.Ring, Green);
        Bar(obj.Transform, "Cross Across", new Vector2(110, 30));
        Bar(obj.Transform, "Cross Down", new Vector2(30, 110));
        HudLayout.AddWired<ImageSwitcher>(obj, switcher =>
        {
            switcher.image1 = disc;
            switcher.image2 = ring;
        });
        return obj.AddComponent<IconBillboard>();
    }

    /// <summary>Makes a sign of the swap zone a floating icon.</summary>
    public static IconBillboard Float(SceneObject sign) => sign.AddComponent<IconBillboard>();

    private static Image Picture(Transform parent, string name, Texture2D texture, Color color)
    {
        var image = ContentUi.Paint(ContentUi.Fill(parent, name), color);
        image.Texture = texture;
        image.Owner.Layer = Layers.UI;
        return image;
    }

    private static void Bar(Transform parent, string name, Vector2 size)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rect = ContentUi.Rect(parent, name, centre, centre, Vector2.Zero, size);
        ContentUi.Paint(rect, Color.White);
        rect.Owner.Layer = Layers.UI;
    }
}
