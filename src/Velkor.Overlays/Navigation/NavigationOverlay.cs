using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor.Overlays;

/// <summary>
/// The HUD navigation overlay: a marker per target, pinned to a point on it, drawn over the
/// picture where the overlay's camera shows that point, or at the screen's edge with an arrow
/// when it is out of view. It sits on a full-screen rectangle of its own screen-space canvas and
/// stays idle until <see cref="Begin"/>; then it draws while it is switched on and has both a
/// camera and a player (markers of the player's own vehicle never show). The desktop program
/// draws it; the engine holds the state.
/// </summary>
public sealed class NavigationOverlay : Graphic
{
    private readonly List<NavigationMarker> _markers = [];
    private Camera? _camera;
    private Transform? _player;
    private float _edgeMargin = 70;

    public NavigationOverlay() => RaycastTarget = false;

    /// <summary>Over the round HUD's cards (so a marker at a corner is never lost under one), under the countdown.</summary>
    public const int DefaultSortOrder = 20;

    /// <summary>A top-level object with a screen-space canvas (1920×1080 reference) and a full-screen overlay on it.</summary>
    public static NavigationOverlay Create(World world, string name = "NavigationOverlay", int sortOrder = DefaultSortOrder)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject(name);
        root.Layer = Layers.UI;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;
        var markers = root.CreateChild("Markers");
        markers.Layer = Layers.UI;
        var rect = markers.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return markers.AddComponent<NavigationOverlay>();
    }

    /// <summary>The configured on/off switch: while off nothing is drawn, even with camera and player set.</summary>
    public bool SwitchedOn { get; set; } = true;

    /// <summary>Whether <see cref="Begin"/> has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The camera the markers are placed by; null when none was given or it is gone.</summary>
    public Camera? Camera => _camera.IsAlive() ? _camera : null;

    /// <summary>The player's own vehicle, which distances are measured from; null when none was given or it is gone.</summary>
    public Transform? Player => _player.IsAlive() ? _player : null;

    /// <summary>How far inside the screen's edges a marker out of view waits, in pixels of the 1920×1080 reference.</summary>
    public float EdgeMargin
    {
        get => _edgeMargin;
        set => _edgeMargin = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the margin must be a distance of zero or more");
    }

    /// <summary>Whether markers are drawn now: started, switched on, with a camera and a player.</summary>
    public bool IsDrawing => IsStarted && SwitchedOn && Camera is not null && Player is not null;

    public IReadOnlyList<NavigationMarker> Markers => _markers;

    /// <summary>The canvas the markers are drawn on, which the game may show and hide as a whole.</summary>
    public Canvas? FindCanvas() => GetComponentInParent<Canvas>();

    /// <summary>Starts the overlay with a camera and a player (either may still be missing, and comes later through the setters).</summary>
    public void Begin(Camera? camera, Transform? player)
    {
        IsStarted = true;
        SetCamera(camera);
        SetPlayer(player);
    }

    /// <summary>Places markers by <paramref name="camera"/> from now on; false (and nothing changes) for none or the same one.</summary>
    public bool SetCamera(Camera? camera)
    {
        if (!camera.IsAlive() || ReferenceEquals(camera, _camera)) return false;
        _camera = camera;
        return true;
    }

    /// <summary>Measures from <paramref name="player"/> from now on; false (and nothing changes) for none or the same one.</summary>
    public bool SetPlayer(Transform? player)
    {
        if (!player.IsAlive() || ReferenceEquals(player, _player)) return false;
        _player = player;
        return true;
    }

    /// <summary>
    /// Marks <paramref name="target"/>, pinned to <paramref name="anchor"/> (the target itself when
    /// none). A target has at most one marker: adding again re-pins and repaints it, hidden or not.
    /// </summary>
    public NavigationMarker AddMarker(Transform target, Color color, Transform? anchor = null, string label = "")
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(label);
        var pin = anchor ?? target;
        if (MarkerOf(target) is { } existing)
        {
            existing.Anchor = pin;
            existing.Color = color;
            existing.Label = label;
            return existing;
        }
        var marker = new NavigationMarker(target, pin, color, label);
        _markers.Add(marker);
        return marker;
    }

    public NavigationMarker? MarkerOf(Transform target)
    {
        foreach (var marker in _markers)
            if (ReferenceEquals(marker.Target, target)) return marker;
        return null;
    }

    public bool RemoveMarker(Transform target)
    {
        var marker = MarkerOf(target);
        return marker is not null && _markers.Remove(marker);
    }

    /// <summary>Hides a target's marker until <see cref="RestoreMarker"/>; false when the target has none.</summary>
    public bool HideMarker(Transform target) => SetHidden(target, true);

    /// <summary>Shows a hidden marker again; false when the target has none.</summary>
    public bool RestoreMarker(Transform target) => SetHidden(target, false);

    /// <summary>
    /// Where a marker goes this frame; false when it is not drawn: the overlay is not drawing,
    /// the marker is hidden or its anchor is inactive or gone, or it marks the player's own vehicle.
    /// </summary>
    public bool TryPlace(NavigationMarker marker, out MarkerPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(marker);
        placement = default;
        if (!IsDrawing || !marker.IsShowing || marker.Anchor.IsChildOf(_player!)) return false;
        var camera = _camera!;
        var screen = new Vector2(camera.PixelWidth, camera.PixelHeight);
        var margin = _edgeMargin * (FindCanvas()?.ScaleFactor ?? 1);
        var anchor = marker.Anchor.Position;
        var (point, onScreen, angle) = EdgeProjection.Place(camera, anchor, screen, margin);
        placement = new MarkerPlacement(point, onScreen, angle, Vector3.Distance(_player!.Position, anchor));
        return true;
    }

    /// <summary>Drops markers whose target or anchor is gone.</summary>
    protected override void OnAfterFrame() =>
        _markers.RemoveAll(static marker => !marker.Target.IsAlive() || !marker.Anchor.IsAlive());

    private bool SetHidden(Transform target, bool hidden)
    {
        if (MarkerOf(target) is not { } marker) return false;
        marker.IsHidden = hidden;
        return true;
    }
}
