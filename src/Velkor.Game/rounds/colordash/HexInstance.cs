using Velkor.Engine;
using Velkor.Engine.Rendering;

/// <summary>
/// One tile of the ColorDash grid: its colour level and the shared materials its renderers had
/// when they were last taken as the originals, so the warning blink can be undone. Tiles only
/// ever swap shared materials; no tile makes a copy of its own.
/// </summary>
public sealed class HexInstance : Behaviour
{
    private Renderer[] _renderers = [];
    private Material?[][] _originalSharedMaterials = [];
    private bool _cached;

    public int DiversityIndex { get; set; }

    /// <summary>Takes the renderers' current materials as the ones to come back to.</summary>
    public void SetBaseAsOriginal()
    {
        FetchRenderers();
        _originalSharedMaterials = new Material?[_renderers.Length][];
        for (var i = 0; i < _renderers.Length; i++) _originalSharedMaterials[i] = _renderers[i].SharedMaterials;
        _cached = true;
    }

    public void CacheOriginalsIfNeeded()
    {
        if (!_cached) SetBaseAsOriginal();
    }

    /// <summary>Paints every slot of every renderer with the level's material.</summary>
    public void ApplyLevelMaterial(Material? levelMaterial, bool setAsOriginalAfter)
    {
        if (levelMaterial is null) return;
        FetchRenderers();
        Paint(levelMaterial);
        if (setAsOriginalAfter) SetBaseAsOriginal();
        else _cached = false;
    }

    public void ApplyWarning(Material? warningMaterial)
    {
        if (warningMaterial is null) return;
        CacheOriginalsIfNeeded();
        Paint(warningMaterial);
    }

    public void RestoreOriginal()
    {
        if (!_cached) return;
        for (var i = 0; i < _renderers.Length && i < _originalSharedMaterials.Length; i++)
            if (_renderers[i].IsAlive()) _renderers[i].SharedMaterials = _originalSharedMaterials[i];
    }

    private void FetchRenderers() => _renderers = [.. GetComponentsInChildren<Renderer>(includeInactive: true)];

    private void Paint(Material material)
    {
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsAlive()) continue;
            var slots = renderer.SharedMaterials;
            Array.Fill(slots, material);
            renderer.SharedMaterials = slots;
        }
    }
}
