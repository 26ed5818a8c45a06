using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>Small building blocks for the screens that the scene builders lay out at the 1920x1080 reference.</summary>
internal static class ContentUi
{
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>A screen-space canvas scaled with the screen, drawn by <paramref name="sortOrder"/>.</summary>
    public static Canvas ScreenCanvas(SceneObject obj, int sortOrder)
    {
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A new top-level object with a screen-space canvas.</summary>
    public static Canvas ScreenCanvas(World world, string name, int sortOrder) => ScreenCanvas(world.CreateObject(name), sortOrder);

    /// <summary>A rectangle of <paramref name="size"/> whose pivot sits at <paramref name="position"/> from the anchor point.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = parent.Owner.CreateChild(name).AddComponent<RectTransform>();
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle covering its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0)
    {
        var rect = parent.Owner.CreateChild(name).AddComponent<RectTransform>();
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

    /// <summary>Makes <paramref name="rect"/> a button whose face, in <paramref name="face"/>, is tinted by its state.</summary>
    public static Button Button(RectTransform rect, Color face)
    {
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = Paint(rect, face, catchesPointer: true);
        button.ColorTint = true;
        return button;
    }

    /// <summary>An image filling its parent.</summary>
    public static Image Panel(Transform parent, string name, Color color) => Paint(Fill(parent, name), color);

    /// <summary>A box anchored at one point of its parent, centred at <paramref name="position"/> from that point.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(parent, name, anchor, new Vector2(0.5f), position, size);

    public static Label Text(RectTransform box, string text, float fontSize, Color color,
        UIAlignment alignment = UIAlignment.Center, bool wordWrap = true)
    {
        var label = box.Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = wordWrap;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A one-column texture shading from <paramref name="top"/> to <paramref name="bottom"/>, stretched by the image that shows it.</summary>
    public static Texture2D VerticalGradient(string name, Color top, Color bottom, int height = 128)
    {
        var texture = new Texture2D(name, 1, height);
        for (var y = 0; y < height; y++) texture.SetPixel(0, y, Color.Lerp(top, bottom, y / (height - 1f)));
        return texture;
    }

    /// <summary>The dark translucent card the in-play screens are made of.</summary>
    public static readonly Color CardColor = new(0.03f, 0.04f, 0.08f, 0.72f);

    /// <summary>
    /// A dark translucent card centred at <paramref name="position"/> from <paramref name="anchor"/>,
    /// with a strip of its mode's <paramref name="accent"/> along its top edge.
    /// </summary>
    public static RectTransform Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color accent)
    {
        var card = Box(parent, name, anchor, position, size);
        Paint(card, CardColor);
        var top = new Vector2(0.5f, 1);
        Paint(Rect(card.Transform, "Accent", top, top, Vector2.Zero, new Vector2(size.X, 8)), accent);
        return card;
    }

    /// <summary>A white disc on a clear square, with a soft edge, for images tinted by their colour.</summary>
    public static Texture2D Disc(string name, int size = 256) => Annulus(name, size, 0);

    /// <summary>A white ring of <paramref name="thickness"/> (a fraction of the radius) on a clear square.</summary>
    public static Texture2D Ring(string name, float thickness, int size = 256) => Annulus(name, size, 1 - thickness);

    private static Texture2D Annulus(string name, int size, float innerFraction)
    {
        var texture = new Texture2D(name, size, size, Color.White.WithAlpha(0));
        var outer = size / 2f;
        var inner = outer * innerFraction;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(outer));
                // One pixel of soft edge on each side keeps the ring smooth when scaled.
                var coverage = Math.Clamp(outer - distance, 0, 1) * (inner <= 0 ? 1 : Math.Clamp(distance - inner, 0, 1));
                if (coverage > 0) texture.SetPixel(x, y, Color.White.WithAlpha(coverage));
            }
        }
        return texture;
    }
}
