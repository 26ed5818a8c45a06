namespace Velkor.Engine.Rendering;

/// <summary>
/// The current graphics preset of a world, and the fallback resolution scaling used when no
/// preset is current. The desktop program draws at <see cref="EffectiveRenderScale"/>.
/// </summary>
public sealed class GraphicsSettings : WorldSystem
{
    private float _bufferWidthScale = 1f;
    private float _bufferHeightScale = 1f;

    /// <summary>Null until content applies one.</summary>
    public GraphicsPreset? Current { get; private set; }

    /// <summary>Raised after <see cref="Current"/> changed, with the new preset.</summary>
    public event Action<GraphicsPreset>? CurrentChanged;

    public float BufferWidthScale => _bufferWidthScale;

    public float BufferHeightScale => _bufferHeightScale;

    /// <summary>The current preset's render scale, or the buffer scaling when there is none.</summary>
    public float EffectiveRenderScale => Current?.RenderScale ?? Math.Min(_bufferWidthScale, _bufferHeightScale);

    /// <summary>Makes <paramref name="preset"/> current; applying the current one again changes nothing.</summary>
    public void Apply(GraphicsPreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        if (ReferenceEquals(preset, Current)) return;
        Current = preset;
        CurrentChanged?.Invoke(preset);
    }

    /// <summary>Resolution scaling of the drawing buffers when no preset is current; factors clamped to 0.1..1.</summary>
    public void ResizeBuffers(float widthScale, float heightScale)
    {
        _bufferWidthScale = Clamp(widthScale, _bufferWidthScale);
        _bufferHeightScale = Clamp(heightScale, _bufferHeightScale);
    }

    protected internal override void Shutdown() => CurrentChanged = null;

    private static float Clamp(float value, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, GraphicsPreset.MinRenderScale, 1f) : fallback;
}
