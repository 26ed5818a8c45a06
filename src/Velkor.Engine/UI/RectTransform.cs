using System.Numerics;

namespace Velkor.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed in its parent's rectangle by anchors, a pivot, an
/// anchored position and a size delta.
/// <para>
/// UI space has x to the right and y <b>up</b>, in canvas units (reference pixels under a
/// <see cref="CanvasScaler"/>). Anchors are fractions of the parent rectangle, (0, 0) its
/// bottom-left and (1, 1) its top-right corner. <see cref="AnchoredPosition"/> is the pivot's
/// offset from the point between the anchors chosen by the pivot; the size is the anchors' span
/// plus <see cref="SizeDelta"/>. Screen points are pixels from the top-left corner, y down, as the
/// window reports them; the mapping between the two is exact for screen-space canvases.
/// </para>
/// <para>
/// The object's <see cref="Transform"/> keeps its rotation and scale (they turn and scale the
/// rectangle about its pivot); its local x and y are kept equal to the pivot's position in the
/// parent's rectangle, so move UI objects through this component, not through the transform.
/// </para>
/// </summary>
[OnePerObject]
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Changed(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Changed(); }
    }

    /// <summary>The point the rectangle turns, scales and is positioned about, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Changed(); }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; Changed(); }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Changed(); }
    }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor; setting it keeps <see cref="OffsetMax"/>.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor; setting it keeps <see cref="OffsetMin"/>.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>Sets both anchors at once (a stretch when they differ).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        Changed();
    }

    /// <summary>Gives the rectangle this size under its current anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize * (_anchorMax - _anchorMin);

    /// <summary>The rectangle in its own space: relative to its pivot, before rotation and scale.</summary>
    public UIRect Rect
    {
        get
        {
            var size = ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            var min = -size * _pivot;
            return new UIRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle of the parent UI object, or null at the top of a canvas (or outside one).</summary>
    public RectTransform? Parent => IsSurfaceRoot ? null : Transform.Parent?.Owner.GetComponent<RectTransform>();

    /// <summary>The top-most canvas this object belongs to, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.Owner.GetComponent<Canvas>() is { } canvas) found = canvas;
            return found;
        }
    }

    /// <summary>The pivot's position in the parent's rectangle space (the parent's pivot is the origin).</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (Parent is not { } parent) return _anchoredPosition;
            var parentRect = parent.Rect;
            var reference = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return parentRect.Min + parentRect.Size * reference + _anchoredPosition;
        }
    }

    /// <summary>
    /// The four corners, bottom-left, top-left, top-right, bottom-right: in world units on a
    /// world-space canvas, in screen pixels with y up from the bottom edge on a screen-space one.
    /// </summary>
    public Vector3[] GetWorldCorners()
    {
        var rect = Rect;
        var m = LocalToSurface;
        return
        [
            Vector3.Transform(new Vector3(rect.X, rect.Y, 0), m),
            Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), m),
            Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), m),
            Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), m),
        ];
    }

    /// <summary>
    /// The corners (same order as <see cref="GetWorldCorners"/>) in screen pixels from the top-left,
    /// y down. A world-space canvas needs a camera (its event camera or the main one); without one
    /// this returns false.
    /// </summary>
    public bool TryGetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var world = GetWorldCorners();
        var canvas = Canvas;
        if (canvas is { RenderMode: CanvasRenderMode.WorldSpace })
        {
            if (canvas.RayCamera is not { } camera) return false;
            for (var i = 0; i < 4; i++)
            {
                var p = camera.WorldToScreenPoint(world[i]);
                corners[i] = new Vector2(p.X, p.Y);
            }
            return true;
        }
        var height = ScreenHeight;
        for (var i = 0; i < 4; i++) corners[i] = new Vector2(world[i].X, height - world[i].Y);
        return true;
    }

    /// <summary>The screen-pixel box around the rectangle (top-left origin, y down); empty when it cannot be placed on screen.</summary>
    public UIRect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            if (!TryGetScreenCorners(corners)) return default;
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return UIRect.FromMinMax(min, max);
        }
    }

    /// <summary>Where a screen point falls in this rectangle's own space (see <see cref="Rect"/>); false when it cannot be mapped.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        return canvas is not null && canvas.TryGetSurfaceRay(screenPoint, out var ray) && TryHitLocal(ray, out local);
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>
    /// From this rectangle's space to its canvas's surface: world space for a world-space canvas,
    /// y-up screen pixels for a screen-space one.
    /// </summary>
    internal Matrix4x4 LocalToSurface
    {
        get
        {
            if (Owner.GetComponent<Canvas>() is { IsRoot: true } canvas) return canvas.RootToSurface;
            var local = Matrix4x4.CreateScale(Transform.LocalScale)
                        * Matrix4x4.CreateFromQuaternion(Transform.LocalRotation)
                        * Matrix4x4.CreateTranslation(new Vector3(LocalPivotPosition, Transform.LocalPosition.Z));
            return Parent is { } parent ? local * parent.LocalToSurface : local;
        }
    }

    /// <summary>The box around this rectangle in another rectangle's own space (both on the same canvas).</summary>
    internal UIRect BoundsIn(RectTransform other)
    {
        if (!Matrix4x4.Invert(other.LocalToSurface, out var toOther)) return default;
        var corners = GetWorldCorners();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toOther);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return UIRect.FromMinMax(min, max);
    }

    /// <summary>Intersects a ray given in surface space with this rectangle's plane.</summary>
    internal bool TryHitLocal(in SurfaceRay ray, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(LocalToSurface, out var inverse)) return false;
        var origin = Vector3.Transform(ray.Origin, inverse);
        var direction = Vector3.TransformNormal(ray.Direction, inverse);
        if (MathF.Abs(direction.Z) < 1e-12f) return false;
        var distance = -origin.Z / direction.Z;
        if (distance < 0) return false;
        var hit = origin + direction * distance;
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>Keeps the transform's local x and y on the pivot, as the class summary promises.</summary>
    internal void SyncTransform()
    {
        if (Parent is null) return;
        var pivot = LocalPivotPosition;
        var current = Transform.LocalPosition;
        if (current.X != pivot.X || current.Y != pivot.Y) Transform.LocalPosition = new Vector3(pivot, current.Z);
    }

    /// <summary>The top of a canvas: a canvas object with no canvas above it.</summary>
    private bool IsSurfaceRoot => Owner.GetComponent<Canvas>() is { IsRoot: true };

    private Vector2 ParentSize => Parent?.Rect.Size ?? Vector2.Zero;

    private int ScreenHeight => World.GetSystem<UISystem>().ScreenHeight;

    private void Changed()
    {
        if (!IsDestroyed) SyncTransform();
    }
}
