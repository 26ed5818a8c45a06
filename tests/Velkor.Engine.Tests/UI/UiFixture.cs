using System.Numerics;
using Velkor.Engine.Input;
using Velkor.Engine.Tests.Core;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

/// <summary>A world with a hand-driven mouse and keyboard and helpers to build UI at a given screen size.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly WorldFixture _world = new();

    public UiFixture(int screenWidth = 1920, int screenHeight = 1080)
    {
        World.GetSystem<InputSystem>().Source = Input;
        UI = World.GetSystem<UISystem>();
        UI.SetScreenSize(screenWidth, screenHeight);
    }

    public World World => _world.World;

    public ManualInputSource Input { get; } = new();

    public UISystem UI { get; }

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0, bool scaled = false)
    {
        var obj = World.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (scaled) obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A UI object under <paramref name="parent"/> with the given anchors, pivot, position and size.</summary>
    public RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = World.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A centred box at canvas position <paramref name="center"/> (from the canvas centre).</summary>
    public RectTransform Box(Component parent, string name, Vector2 center, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), center, size);

    public T Add<T>(RectTransform rect) where T : Component, new() => rect.Owner.AddComponent<T>();

    public void Frame() => World.Step(1.0 / 60);

    public void MoveMouse(Vector2 screenPoint)
    {
        Input.MousePosition = screenPoint;
        Frame();
    }

    public void Press(Vector2 screenPoint)
    {
        Input.MousePosition = screenPoint;
        Input.SetMouseButton(MouseButton.Left, true);
        Frame();
    }

    public void Release(Vector2 screenPoint)
    {
        Input.MousePosition = screenPoint;
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Click(Vector2 screenPoint)
    {
        Press(screenPoint);
        Release(screenPoint);
    }

    /// <summary>A click whose press and release both fall between two frames, as a quick or automated click does.</summary>
    public void ClickWithinFrame(Vector2 screenPoint)
    {
        Input.MousePosition = screenPoint;
        Input.SetMouseButton(MouseButton.Left, true);
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Frame();
    }

    public void Dispose() => _world.Dispose();
}
