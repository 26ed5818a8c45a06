using System.Numerics;
using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>A sun: parallel light shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Behaviour
{
    private float _intensity = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplier of <see cref="Color"/>; never negative.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    public bool CastsShadows { get; set; } = true;

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction => Transform.Forward;
}
