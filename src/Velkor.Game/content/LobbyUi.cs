using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>Small building blocks for the lobby's UI, laid out in canvas units of the 1920×1080 reference.</summary>
internal static class LobbyUi
{
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>A screen-space canvas that scales with the screen, halfway between its width and height.</summary>
    public static Canvas ScreenCanvas(World world, string name, int sortOrder)
    {
        var obj = world.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A rectangle of <paramref name="size"/> whose pivot sits at <paramref name="position"/> from the anchor point.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = parent.Owner.World.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle covering its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0)
    {
        var rect = parent.Owner.World.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.OffsetMin = new Vector2(inset);
        rect.OffsetMax = new Vector2(-inset);
        return rect;
    }

    public static Image Paint(RectTransform rect, Color color, bool catchesPointer = false)
    {
        var image = rect.Owner.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    public static Label Write(RectTransform rect, string text, float fontSize, Color color, UIAlignment alignment = UIAlignment.Center)
    {
        var label = rect.Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }
}
