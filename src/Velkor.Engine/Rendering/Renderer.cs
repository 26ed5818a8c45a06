namespace Velkor.Engine.Rendering;

/// <summary>
/// Something the desktop program draws for an object: visible while enabled on an active
/// object. It holds an array of material slots; this engine draws a mesh with slot 0 only.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _shared = [];
    private bool _ownsCopies;

    /// <summary>The material slots as shared assets (a copy of the array; setting replaces it).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shared = (Material?[])value.Clone();
            _ownsCopies = false;
            Revision++;
        }
    }

    /// <summary>The first slot; setting it makes a one-slot array when there are no slots.</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0) _shared = [value];
            else _shared = [value, .. _shared[1..]];
            _ownsCopies = false;
            Revision++;
        }
    }

    /// <summary>
    /// This renderer's own copies of its materials: the first read copies every shared slot once,
    /// so changing them affects this renderer only. Setting stores the given materials as they are.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            EnsureOwnCopies();
            return (Material?[])_shared.Clone();
        }
        set
        {
            SharedMaterials = value;
            _ownsCopies = true;
        }
    }

    /// <summary>The renderer's own copy of slot 0 (see <see cref="Materials"/>).</summary>
    public Material? Material
    {
        get
        {
            EnsureOwnCopies();
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            _ownsCopies = true;
        }
    }

    public int MaterialCount => _shared.Length;

    /// <summary>Bumps when the slots change (not when a material's own settings change).</summary>
    public int Revision { get; private set; }

    /// <summary>Whether the desktop program draws it now.</summary>
    public bool IsVisible => IsActiveAndEnabled && !IsDestroyed;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds WorldBounds { get; }

    private void EnsureOwnCopies()
    {
        if (_ownsCopies) return;
        for (var i = 0; i < _shared.Length; i++) _shared[i] = _shared[i]?.Clone($"{_shared[i]!.Name} (Instance)");
        _ownsCopies = true;
        Revision++;
    }
}
