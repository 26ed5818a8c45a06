using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The player tag over a vehicle: a world-space canvas with two variants, the player's name with a
/// hit-point bar (shown) and the name alone (hidden), and the <see cref="PlayerBillboard"/> that
/// picks one by mode, writes the owner's name and keeps the tag facing the view.
/// </summary>
public static class VehicleBillboard
{
    public const string ObjectName = VehicleParts.Billboard;
    public const string WithHitPointsName = "ContentWithHP";
    public const string WithoutHitPointsName = "ContentWithoutHP";
    public const float MaxHitPoints = 100;

    /// <summary>
    /// Canvas units per metre is the inverse of the scale: the tag is about four metres wide at
    /// the reference distance, so that its name reads at 1280×720 from a chase camera.
    /// </summary>
    public const float Scale = 0.012f;

    public static readonly Vector2 Size = new(340, 110);

    /// <summary>Where the tag shows at its built size; nearer or farther it is scaled to stay readable.</summary>
    public const float ReferenceDistance = 17.2f;

    private static readonly Color NameColor = new(0.97f, 0.97f, 1f);
    private static readonly Color BarBack = new(0.02f, 0.03f, 0.06f, 0.7f);
    private static readonly Color BarFill = new(0.36f, 0.9f, 0.32f);

    public sealed record Widgets(SceneObject Canvas, SceneObject WithHitPoints, SceneObject WithoutHitPoints,
        Label Name, Label NameWithoutHitPoints, Slider HitPointBar);

    /// <summary>Builds the tag as a child of <paramref name="root"/>, at <paramref name="height"/> above its origin.</summary>
    public static Widgets Build(SceneObject root, float height)
    {
        ArgumentNullException.ThrowIfNull(root);
        var obj = root.CreateChild(ObjectName);
        obj.Transform.LocalPosition = new Vector3(0, height, 0);
        obj.Transform.LocalScale = new Vector3(Scale);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = Size;
        var group = obj.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksPointer = false;

        var withHp = ContentUi.Fill(obj.Transform, WithHitPointsName);
        var name = NameLabel(withHp, new Vector2(0, 0.45f), Vector2.One);
        var bar = HitPointBar(withHp);

        var withoutHp = ContentUi.Fill(obj.Transform, WithoutHitPointsName);
        var plainName = NameLabel(withoutHp, Vector2.Zero, Vector2.One);
        withoutHp.Owner.SetActive(false);

        SetLayer(obj.Transform, Layers.UI);
        HudLayout.AddWired<PlayerBillboard>(obj, tag =>
        {
            tag.contentWithHP = withHp.Owner;
            tag.contentWithoutHP = withoutHp.Owner;
            tag.nameLabels = [name, plainName];
            tag.referenceDistance = ReferenceDistance;
        });
        return new Widgets(obj, withHp.Owner, withoutHp.Owner, name, plainName, bar);
    }

    private static Label NameLabel(RectTransform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = parent.Owner.CreateChild("Name").AddComponent<RectTransform>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.SizeDelta = Vector2.Zero;
        var name = ContentUi.Text(rect, "Player", 46, NameColor, wordWrap: false);
        // Another player's name: drawn as it is, never as markup (see PlayerNames).
        name.RichText = false;
        return name;
    }

    private static Slider HitPointBar(RectTransform parent)
    {
        var rect = parent.Owner.CreateChild("HPBar").AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.08f, 0.08f), new Vector2(0.92f, 0.36f));
        rect.SizeDelta = Vector2.Zero;
        ContentUi.Paint(rect, BarBack);
        var area = ContentUi.Fill(rect.Transform, "Fill Area", 4);
        var fill = ContentUi.Fill(area.Transform, "Fill");
        ContentUi.Paint(fill, BarFill);
        var slider = rect.Owner.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = MaxHitPoints;
        slider.SetValueWithoutNotify(MaxHitPoints);
        return slider;
    }

    private static void SetLayer(Transform transform, int layer)
    {
        transform.Owner.Layer = layer;
        foreach (var child in transform.Children) SetLayer(child, layer);
    }
}
