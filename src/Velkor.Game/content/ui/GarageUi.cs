using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The garage pages' shared look: colours, and the buttons, chips and icons they are made of.</summary>
internal static class GarageUi
{
    public static readonly Color Ink = new(0.03f, 0.045f, 0.08f, 0.82f);
    public static readonly Color CardFace = new(0.085f, 0.1f, 0.155f, 0.96f);
    public static readonly Color CardEdge = new(1f, 1f, 1f, 0.08f);
    public static readonly Color Cyan = Color.FromBytes(0, 229, 255);
    public static readonly Color Gold = new(1f, 0.74f, 0.16f);
    public static readonly Color Muted = new(0.66f, 0.72f, 0.82f);
    public static readonly Color Dark = new(0.04f, 0.06f, 0.1f);
    public static readonly Color Neutral = new(0.2f, 0.23f, 0.31f);

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 Centre = new(0.5f);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);

    /// <summary>A button with a bold caption centred on it; the caption is the button's first label.</summary>
    public static (Button Button, Label Caption) CaptionButton(RectTransform rect, string caption, Color face, Color text, float fontSize)
    {
        var button = ContentUi.Button(rect, face);
        var label = ContentUi.Text(ContentUi.Fill(rect.Transform, "Caption"), $"<b>{caption}</b>", fontSize, text, wordWrap: false);
        return (button, label);
    }

    /// <summary>A dark square button with a chevron; <paramref name="pointsLeft"/> mirrors it.</summary>
    public static Button ChevronButton(RectTransform rect, bool pointsLeft)
    {
        var button = ContentUi.Button(rect, Neutral);
        var icon = Icon(rect.Transform, "Chevron", UiIcons.Chevron, Centre, Centre, Vector2.Zero, rect.SizeDelta * 0.62f, Color.White);
        if (pointsLeft) icon.Transform.LocalScale = new Vector3(-1, 1, 1);
        return button;
    }

    public static Image Icon(Transform parent, string name, Texture texture, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var image = ContentUi.Paint(ContentUi.Rect(parent, name, anchor, pivot, position, size), color);
        image.Texture = texture;
        return image;
    }

    /// <summary>A dark panel with a thin light edge along its top.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = ContentUi.Rect(parent, name, anchor, pivot, position, size);
        ContentUi.Paint(rect, Ink);
        ContentUi.Paint(ContentUi.Rect(rect.Transform, "Edge", Top, Top, Vector2.Zero, new Vector2(size.X, 3)), CardEdge);
        return rect;
    }

    /// <summary>A centred window of the menu's screens: a card with the accent strip along its top and a face that hides what lies behind.</summary>
    public static RectTransform SolidCard(Transform parent, Vector2 size, Color accent)
    {
        var card = ContentUi.Card(parent, "Card", Centre, Vector2.Zero, size, accent);
        ContentUi.Paint(ContentUi.Rect(card.Transform, "Face", Bottom, Bottom, Vector2.Zero, size - new Vector2(0, 8)), CardFace);
        return card;
    }

    /// <summary>A coloured chip with a short bold word on it.</summary>
    public static SceneObject Chip(Transform parent, string name, string text, Color face, Color ink, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float fontSize)
    {
        var rect = ContentUi.Rect(parent, name, anchor, pivot, position, size);
        ContentUi.Paint(rect, face);
        ContentUi.Text(ContentUi.Fill(rect.Transform, "Text"), $"<b>{text}</b>", fontSize, ink, wordWrap: false);
        return rect.Owner;
    }

    /// <summary>A thin frame along the inside of <paramref name="parent"/>'s edges.</summary>
    public static SceneObject Frame(Transform parent, string name, Color color, float thickness)
    {
        var frame = ContentUi.Fill(parent, name);
        ContentUi.Paint(Edge(frame.Transform, "Top", new Vector2(0, 1), new Vector2(1, 1), thickness, true), color);
        ContentUi.Paint(Edge(frame.Transform, "Bottom", new Vector2(0, 0), new Vector2(1, 0), thickness, true), color);
        ContentUi.Paint(Edge(frame.Transform, "Left", new Vector2(0, 0), new Vector2(0, 1), thickness, false), color);
        ContentUi.Paint(Edge(frame.Transform, "Right", new Vector2(1, 0), new Vector2(1, 1), thickness, false), color);
        return frame.Owner;
    }

    /// <summary>A full-screen vertical gradient that also keeps the pointer from reaching what lies under the page.</summary>
    public static void Backdrop(Transform page, string name, Color top, Color bottom)
    {
        var backdrop = ContentUi.Panel(page, "Backdrop", Color.White);
        backdrop.Texture = ContentUi.VerticalGradient(name, top, bottom);
        backdrop.RaycastTarget = true;
    }

    private static RectTransform Edge(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, float thickness, bool horizontal)
    {
        var rect = parent.Owner.CreateChild(name).AddComponent<RectTransform>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = new Vector2(anchorMin.X, anchorMin.Y);
        rect.SizeDelta = horizontal ? new Vector2(0, thickness) : new Vector2(thickness, 0);
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }
}
