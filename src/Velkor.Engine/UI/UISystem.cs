using System.Numerics;
using System.Runtime.InteropServices;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;

namespace Velkor.Engine.UI;

/// <summary>
/// The UI of one world: the screen size the canvases fit (shared with <see cref="RenderSettings"/>,
/// which the host sets), the text measurer, layout, the drawing order, hit testing and the event
/// system (pointer, selection, keyboard focus; see the pointer part of this class).
/// <para>
/// Each frame, right after input is polled, it arranges layout groups, rebuilds the drawing
/// order and routes the pointer and keyboard; before drawing it arranges and rebuilds again so
/// the host draws this frame's state from <see cref="DrawList"/>. Drawing order: world-space
/// canvases, then screen-space ones, each set by ascending sort order and then hierarchy order;
/// within a canvas, depth first in child order. Later items are on top and are hit first.
/// </para>
/// </summary>
public sealed partial class UISystem : WorldSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<UIDrawItem> _drawList = [];
    // Kept from pass to pass, so that a layout pass allocates nothing once warm.
    private readonly List<RootCanvas> _rootCanvases = [];
    private readonly RootCanvasOrder _rootOrder = new();
    private readonly List<Selectable> _tinting = [];
    private ITextMeasurer _measurer = FixedWidthTextMeasurer.Instance;
    private bool _updating;

    /// <summary>After input (which runs first), before the network pump and the frame callbacks.</summary>
    public override int Order => -900;

    public int ScreenWidth => Display.ScreenWidth;

    public int ScreenHeight => Display.ScreenHeight;

    /// <summary>Font metrics for label layout; the desktop program installs its own.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? FixedWidthTextMeasurer.Instance;
    }

    /// <summary>The graphics to draw this frame, bottom first, as of the last layout pass.</summary>
    public IReadOnlyList<UIDrawItem> DrawList => _drawList;

    private RenderSettings Display => World.GetSystem<RenderSettings>();

    /// <summary>Sets the screen size (in pixels) for canvases and cameras alike.</summary>
    public void SetScreenSize(int width, int height) => Display.SetScreenSize(width, height);

    /// <summary>
    /// Fits screen-space canvases to the screen, arranges layout groups top-down, keeps the
    /// transforms of UI objects on their pivots, refreshes tints and rebuilds <see cref="DrawList"/>.
    /// </summary>
    public void UpdateLayout()
    {
        if (_updating) return;
        _updating = true;
        try
        {
            _drawList.Clear();
            OrderRootCanvases();
            foreach (var (canvas, _, _) in _rootCanvases)
            {
                canvas.FitToScreen();
                Visit(canvas.Owner, canvas, GroupState.Open, null);
            }
            _tinting.AddRange(_selectables);
            foreach (var selectable in _tinting) selectable.UpdateTint();
        }
        finally
        {
            _rootCanvases.Clear();
            _tinting.Clear();
            _updating = false;
        }
    }

    /// <summary>The top-most raycast-target graphic under a screen point (pixels, top-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => Hit(screenPoint, null);

    /// <summary>Every raycast-target graphic under a screen point, top-most first, as of the last layout pass.</summary>
    public List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<Graphic>();
        Hit(screenPoint, hits);
        return hits;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Selectable selectable)
    {
        if (!_selectables.Contains(selectable)) _selectables.Add(selectable);
    }

    internal void Unregister(Selectable selectable)
    {
        _selectables.Remove(selectable);
        if (ReferenceEquals(_focused, selectable)) _focused = null;
    }

    protected internal override void OnAttached() => Display.ScreenSizeChanged += OnScreenSizeChanged;

    protected internal override void PollInput()
    {
        UpdateLayout();
        RoutePointer();
        RouteKeyboard();
    }

    protected internal override void Render() => UpdateLayout();

    protected internal override void Shutdown()
    {
        Display.ScreenSizeChanged -= OnScreenSizeChanged;
        _canvases.Clear();
        _selectables.Clear();
        _drawList.Clear();
        _selected = null;
        _focused = null;
        ResetPointer();
    }

    private void OnScreenSizeChanged(int width, int height)
    {
        foreach (var canvas in _canvases.ToArray()) canvas.FitToScreen();
    }

    /// <summary>The top-most hit; with <paramref name="all"/>, every hit is added to it, top-most first.</summary>
    private Graphic? Hit(Vector2 screenPoint, List<Graphic>? all)
    {
        Graphic? first = null;
        Canvas? rayCanvas = null;
        SurfaceRay ray = default;
        var hasRay = false;
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var (graphic, canvas, group, clip) = _drawList[i];
            if (!graphic.RaycastTarget || !group.BlocksPointer || !graphic.IsAlive() || !graphic.IsActiveAndEnabled) continue;
            if (clip is { } c && !c.Contains(screenPoint)) continue;
            if (!ReferenceEquals(canvas, rayCanvas))
            {
                rayCanvas = canvas;
                hasRay = canvas.IsAlive() && canvas.TryGetSurfaceRay(screenPoint, out ray);
            }
            if (!hasRay) continue;
            var rect = graphic.RectTransform;
            if (!rect.TryHitLocal(ray, out var local) || !rect.Rect.Contains(local)) continue;
            first ??= graphic;
            if (all is null) break;
            all.Add(graphic);
        }
        return first;
    }

    private void Visit(SceneObject obj, Canvas canvas, GroupState group, UIRect? clip)
    {
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } canvasGroup)
            group = (canvasGroup.IgnoreParentGroups ? GroupState.Open : group).Combine(canvasGroup);
        var rect = obj.GetComponent<RectTransform>();
        rect?.SyncTransform();
        // Walked by index: a foreach over these read-only lists boxes an enumerator per object and pass.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case LayoutGroup { IsActiveAndEnabled: true } layout:
                    Arrange(layout);
                    break;
                case RectMask { IsActiveAndEnabled: true } when rect is not null && canvas.RenderMode == CanvasRenderMode.ScreenSpace:
                    var screen = rect.ScreenRect;
                    clip = clip is { } outer ? outer.Intersect(screen) : screen;
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic) _drawList.Add(new UIDrawItem(graphic, canvas, group, clip));
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Owner.ActiveSelf) Visit(children[i].Owner, canvas, group, clip);
    }

    private static void Arrange(LayoutGroup layout)
    {
        try
        {
            layout.Arrange();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{e.GetType().Name} arranging layout of '{layout.Owner.Name}': {e.Message}");
        }
    }

    /// <summary>Fills <see cref="_rootCanvases"/> with the active root canvases in drawing order.</summary>
    private void OrderRootCanvases()
    {
        _rootOrder.Paths.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsAlive() || !canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            var start = _rootOrder.Paths.Count;
            _rootOrder.AddPath(canvas.Owner);
            _rootCanvases.Add(new RootCanvas(canvas, start, _rootOrder.Paths.Count - start));
        }
        _rootCanvases.Sort(_rootOrder.Comparison);
    }

    private readonly record struct RootCanvas(Canvas Canvas, int PathStart, int PathLength);

    /// <summary>World-space canvases first, then by sort order, then by hierarchy order; the paths of all canvases in one list.</summary>
    private sealed class RootCanvasOrder
    {
        // Made once: sorting by a comparer object would make a delegate of it on every sort.
        public RootCanvasOrder() => Comparison = Compare;

        public List<int> Paths { get; } = [];

        public Comparison<RootCanvas> Comparison { get; }

        /// <summary>Appends the sibling indices from the root down, so that comparing paths compares hierarchy order.</summary>
        public void AddPath(SceneObject obj)
        {
            var start = Paths.Count;
            for (var t = obj.Transform; t is not null; t = t.Parent) Paths.Add(t.SiblingIndex);
            Paths.Reverse(start, Paths.Count - start);
        }

        private int Compare(RootCanvas a, RootCanvas b)
        {
            var byMode = (a.Canvas.RenderMode == CanvasRenderMode.ScreenSpace).CompareTo(b.Canvas.RenderMode == CanvasRenderMode.ScreenSpace);
            if (byMode != 0) return byMode;
            var bySort = a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder);
            if (bySort != 0) return bySort;
            var paths = CollectionsMarshal.AsSpan(Paths);
            return paths.Slice(a.PathStart, a.PathLength).SequenceCompareTo(paths.Slice(b.PathStart, b.PathLength));
        }
    }
}
