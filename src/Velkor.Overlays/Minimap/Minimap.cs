using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor.Overlays;

/// <summary>
/// The minimap: a round map of the arena in a HUD corner, centred on the target it follows
/// (turning with it when asked), with an icon per vehicle and per point of interest. The map
/// itself is drawn from the arena's still pieces, seen from straight above: every mesh that no
/// rigid body carries, taken at the map's first frame (and again on <see cref="RefreshMap"/>),
/// in its material's colour as it is at each frame, so tiles that change colour or vanish do so
/// on the map too. The desktop program draws it in its rectangle; the engine holds the state.
/// </summary>
public sealed class Minimap : Graphic
{
    /// <summary>How far out (as a share of the radius) icons from beyond the rim wait, inside the frame.</summary>
    public const float RimLimit = 0.86f;

    private readonly List<MinimapIcon> _icons = [];
    private readonly List<MapPiece> _pieces = [];
    private Vector2[] _scratch = new Vector2[64];
    private Transform? _target;
    private float _viewRadius = 45;

    public Minimap() => RaycastTarget = false;

    /// <summary>The first minimap that is on in the loaded scenes (enabled on an active object), or null.</summary>
    public static Minimap? Active(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var map in world.FindAll<Minimap>())
            if (map.IsAlive() && map.IsActiveAndEnabled) return map;
        return null;
    }

    /// <summary>What the map follows; null when it follows nothing or its target is gone.</summary>
    public Transform? Target => _target.IsAlive() ? _target : null;

    /// <summary>Whether the map turns so that the target's heading points up; a map without a target is north-up.</summary>
    public bool RotatesWithTarget { get; set; } = true;

    /// <summary>The ground shown at the middle while there is no target.</summary>
    public Vector3 Centre { get; set; }

    /// <summary>World distance from the middle of the map to its rim.</summary>
    public float ViewRadius
    {
        get => _viewRadius;
        set => _viewRadius = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the map's reach must be a positive distance");
    }

    /// <summary>The layers whose meshes make up the map; UI is left out.</summary>
    public int MapLayers { get; set; } = Layers.Everything & ~(1 << Layers.UI);

    /// <summary>The colour of the frame round the map: the mode's accent.</summary>
    public Color FrameColor { get; set; } = new(0.9f, 0.92f, 0.96f);

    /// <summary>Whether the map is drawn; a hidden map keeps its target and icons.</summary>
    public bool IsShown { get; private set; } = true;

    public IReadOnlyList<MinimapIcon> Icons => _icons;

    /// <summary>The arena's pieces, drawn in this order (lower tops first, translucent ones last).</summary>
    public IReadOnlyList<MapPiece> Pieces => _pieces;

    /// <summary>The map as it stands now: centred on the target (or <see cref="Centre"/>), turned with it when asked.</summary>
    public MinimapProjection Projection
    {
        get
        {
            if (Target is not { } target) return new MinimapProjection(Centre, 0, _viewRadius);
            var heading = RotatesWithTarget ? MinimapProjection.HeadingOf(target.Forward) : 0;
            return new MinimapProjection(target.Position, heading, _viewRadius);
        }
    }

    /// <summary>Centres the map on <paramref name="target"/> from now on.</summary>
    public void Follow(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        MarkFollowed();
    }

    /// <summary>Stops following: the map goes back to <see cref="Centre"/>, north-up.</summary>
    public void ClearTarget()
    {
        _target = null;
        MarkFollowed();
    }

    public void Show() => IsShown = true;

    public void Hide() => IsShown = false;

    /// <summary>
    /// Shows an icon at <paramref name="anchor"/>. An anchor has at most one icon: adding again
    /// gives the same icon its new look and owner.
    /// </summary>
    public MinimapIcon AddIcon(Transform anchor, IconShape shape, Color color, int owner = MinimapIcon.NoOwner)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        if (IconOf(anchor) is { } existing)
        {
            existing.Shape = shape;
            existing.Color = color;
            existing.Owner = owner;
            return existing;
        }
        var icon = new MinimapIcon(anchor, shape, color, owner);
        _icons.Add(icon);
        icon.IsFollowed = Follows(icon);
        return icon;
    }

    /// <summary>The icon at <paramref name="anchor"/>, or null.</summary>
    public MinimapIcon? IconOf(Transform anchor)
    {
        foreach (var icon in _icons)
            if (ReferenceEquals(icon.Anchor, anchor)) return icon;
        return null;
    }

    /// <summary>Takes away the icon at <paramref name="anchor"/>; false when it had none.</summary>
    public bool RemoveIcon(Transform anchor)
    {
        var icon = IconOf(anchor);
        return icon is not null && _icons.Remove(icon);
    }

    /// <summary>Takes away every icon of one owner (all of a player's things); returns how many went.</summary>
    public int RemoveIconsOf(int owner)
    {
        var removed = 0;
        for (var i = _icons.Count - 1; i >= 0; i--)
        {
            if (_icons[i].Owner != owner) continue;
            _icons.RemoveAt(i);
            removed++;
        }
        return removed;
    }

    /// <summary>
    /// Where an icon goes this frame. False when it is not shown: its anchor is inactive or gone,
    /// or it lies beyond the rim and does not keep to it.
    /// </summary>
    public bool TryPlace(MinimapIcon icon, out IconPlacement placement) => TryPlace(icon, Projection, out placement);

    /// <inheritdoc cref="TryPlace(MinimapIcon, out IconPlacement)"/>
    public static bool TryPlace(MinimapIcon icon, MinimapProjection projection, out IconPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(icon);
        placement = default;
        if (!icon.IsShowing) return false;
        var point = projection.ToMap(icon.Anchor.Position);
        var distance = point.Length();
        var onRim = distance > RimLimit;
        if (onRim)
        {
            if (!icon.KeepOnRim) return false;
            point *= RimLimit / distance;
        }
        placement = new IconPlacement(point, projection.ToMapAngle(MinimapProjection.HeadingOf(icon.Anchor.Forward)), onRim);
        return true;
    }

    /// <summary>Takes the arena's still pieces again, for a scene whose pieces came after the map's first frame.</summary>
    public void RefreshMap()
    {
        _pieces.Clear();
        foreach (var renderer in World.FindAll<MeshRenderer>(includeInactive: true))
            if (BelongsOnMap(renderer)) _pieces.Add(new MapPiece(renderer));
        foreach (var piece in _pieces) piece.Refresh(ref _scratch);
        _pieces.Sort(static (a, b) => a.IsTranslucent != b.IsTranslucent ? a.IsTranslucent.CompareTo(b.IsTranslucent) : a.Top.CompareTo(b.Top));
    }

    protected override void OnFirstFrame() => RefreshMap();

    /// <summary>After the frame's movement, before drawing: drops what is gone and keeps moved pieces' outlines true.</summary>
    protected override void OnAfterFrame()
    {
        _icons.RemoveAll(static icon => !icon.Anchor.IsAlive());
        _pieces.RemoveAll(static piece => !piece.Renderer.IsAlive());
        if (!IsShown) return;
        foreach (var piece in _pieces) piece.Refresh(ref _scratch);
    }

    private bool BelongsOnMap(MeshRenderer renderer) =>
        renderer.IsAlive()
        && renderer.SharedMesh is not null
        && renderer.SharedMaterial is not null
        && (MapLayers & (1 << renderer.Owner.Layer)) != 0
        && renderer.GetComponentInParent<RigidBody>() is null;

    private void MarkFollowed()
    {
        foreach (var icon in _icons) icon.IsFollowed = Follows(icon);
    }

    private bool Follows(MinimapIcon icon) =>
        _target is { } target && (icon.Anchor.IsChildOf(target) || target.IsChildOf(icon.Anchor));
}
