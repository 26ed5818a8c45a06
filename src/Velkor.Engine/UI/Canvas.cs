using System.Numerics;
using Velkor.Engine.Rendering;

namespace Velkor.Engine.UI;

/// <summary>
/// The top of a tree of UI objects. A screen-space canvas covers the screen: its rectangle is
/// the screen size divided by its scale factor, with (0, 0) at the bottom-left corner. A
/// world-space canvas is a panel placed by its transform, its rectangle set like any other.
/// Canvases are drawn (and hit) by ascending <see cref="SortOrder"/>, world-space ones below all
/// screen-space ones, ties in hierarchy order. A canvas inside another canvas is just part of
/// the outer one.
/// </summary>
[OnePerObject]
[Requires(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            FitToScreen();
        }
    }

    public int SortOrder { get; set; }

    /// <summary>The camera that sees a world-space canvas, for pointer rays and screen corners; the main camera when null.</summary>
    public Camera? EventCamera { get; set; }

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>Screen pixels per canvas unit: the scaler's result on a screen-space canvas, otherwise 1.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode != CanvasRenderMode.ScreenSpace || GetComponent<CanvasScaler>() is not { Enabled: true } scaler) return 1;
            var ui = World.GetSystem<UISystem>();
            return scaler.ComputeScale(ui.ScreenWidth, ui.ScreenHeight);
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.Owner.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    internal Camera? RayCamera => EventCamera.IsAlive() && EventCamera.IsActiveAndEnabled ? EventCamera : Camera.Main(World);

    /// <summary>From the canvas rectangle's space (its pivot at the origin) to its surface.</summary>
    internal Matrix4x4 RootToSurface
    {
        get
        {
            if (_renderMode == CanvasRenderMode.WorldSpace) return Transform.LocalToWorld;
            var rect = RectTransform;
            var origin = -rect.Rect.Min;
            return Matrix4x4.CreateTranslation(new Vector3(origin, 0)) * Matrix4x4.CreateScale(ScaleFactor);
        }
    }

    /// <summary>The pointer ray through a screen point in this canvas's surface space.</summary>
    internal bool TryGetSurfaceRay(Vector2 screenPoint, out SurfaceRay ray)
    {
        if (_renderMode == CanvasRenderMode.ScreenSpace)
        {
            var height = World.GetSystem<UISystem>().ScreenHeight;
            ray = new SurfaceRay(new Vector3(screenPoint.X, height - screenPoint.Y, -1), Vector3.UnitZ);
            return true;
        }
        ray = default;
        if (RayCamera is not { } camera) return false;
        var cameraRay = camera.ScreenPointToRay(screenPoint);
        ray = new SurfaceRay(cameraRay.Origin, cameraRay.Direction);
        return true;
    }

    /// <summary>Sizes a screen-space root canvas to the screen under its scale factor, its bottom-left corner on the screen's.</summary>
    internal void FitToScreen()
    {
        if (_renderMode != CanvasRenderMode.ScreenSpace || !IsRoot || GetComponent<RectTransform>() is not { } rect) return;
        var ui = World.GetSystem<UISystem>();
        var size = new Vector2(ui.ScreenWidth, ui.ScreenHeight) / ScaleFactor;
        if (rect.AnchorMin != Vector2.Zero || rect.AnchorMax != Vector2.Zero) rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        var position = size * rect.Pivot;
        if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<UISystem>().Register(this);
        FitToScreen();
    }

    protected internal override void OnDisable() => World.GetSystem<UISystem>().Unregister(this);
}
