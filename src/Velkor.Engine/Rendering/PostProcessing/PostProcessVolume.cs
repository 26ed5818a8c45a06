using System.Numerics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// Applies its profile to the cameras it covers: every camera when global, otherwise cameras
/// inside its box (<see cref="Size"/> around its object's position, axis-aligned). Volumes of
/// higher <see cref="Priority"/> blend over lower ones by their <see cref="Weight"/>.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    private float _weight = 1f;

    public bool IsGlobal { get; set; } = true;

    /// <summary>0 (no effect) to 1 (full effect).</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _weight;
    }

    public float Priority { get; set; }

    /// <summary>Extent of a local volume in world units (scaled by its object).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public PostProcessProfile Profile { get; set; } = new();

    public bool Covers(Vector3 point) =>
        IsGlobal || new Bounds(Transform.Position, Size * Transform.LossyScale).Contains(point);
}
