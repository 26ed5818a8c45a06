using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The pieces the round HUDs share: their screen-space canvas, the mode's name tag, and captioned values on cards.</summary>
internal static class HudLayout
{
    /// <summary>Above the arena's own screens, below the countdown.</summary>
    public const int HudSortOrder = 10;

    public const float Margin = 40;

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 BottomLeft = Vector2.Zero;

    /// <summary>A screen-space canvas for a HUD, under the object of its mode controller.</summary>
    public static Transform Canvas(SceneObject controller, string name, int sortOrder = HudSortOrder)
    {
        var obj = controller.CreateChild(name);
        ContentUi.ScreenCanvas(obj, sortOrder);
        return obj.Transform;
    }

    /// <summary>
    /// Adds a component whose references <paramref name="wire"/> sets before its creation runs. On
    /// a live active object creation runs as the component is added, so the object is inactive
    /// meanwhile (its other components are disabled and enabled again).
    /// </summary>
    public static T AddWired<T>(SceneObject obj, Action<T> wire) where T : Component, new()
    {
        var wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        wire(component);
        obj.SetActive(wasActive);
        return component;
    }

    /// <summary>The mode's name in the top-left corner, on a card with the accent down its left edge.</summary>
    public static SceneObject ModeTag(Transform canvas, string title, Color accent)
    {
        var size = new Vector2(380, 84);
        var tag = ContentUi.Box(canvas, "ModeTag", TopLeft, new Vector2(Margin + size.X / 2, -Margin - size.Y / 2), size);
        ContentUi.Paint(tag, ContentUi.CardColor);
        var left = new Vector2(0, 0.5f);
        ContentUi.Paint(ContentUi.Rect(tag.Transform, "Accent", left, left, Vector2.Zero, new Vector2(10, size.Y)), accent);
        var text = ContentUi.Rect(tag.Transform, "Title", left, left, new Vector2(34, 0), new Vector2(size.X - 44, size.Y));
        ContentUi.Text(text, $"<b>{title}</b>", 44, Color.White, UIAlignment.Left, wordWrap: false);
        return tag.Owner;
    }

    /// <summary>A caption across the top of a card.</summary>
    public static Label Caption(RectTransform card, string text, Color color, float height = 60, float fontSize = 34)
    {
        var box = ContentUi.Rect(card.Transform, "Caption", Top, Top, new Vector2(0, -18), new Vector2(card.SizeDelta.X - 40, height));
        return ContentUi.Text(box, text, fontSize, color, wordWrap: false);
    }

    /// <summary>The large value of a card, below its caption.</summary>
    public static Label Value(RectTransform card, string name, float fontSize, float captionSpace = 70)
    {
        var size = new Vector2(card.SizeDelta.X - 40, card.SizeDelta.Y - captionSpace - 10);
        var box = ContentUi.Rect(card.Transform, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), size);
        return ContentUi.Text(box, "", fontSize, Color.White, wordWrap: false);
    }
}
