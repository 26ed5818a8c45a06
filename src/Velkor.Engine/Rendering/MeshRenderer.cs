namespace Velkor.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with the renderer's first material. Like materials,
/// the mesh is shared unless <see cref="Mesh"/> is read, which gives the renderer its own copy
/// (used by vehicles that dent on their own).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    private bool _ownsMesh;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This renderer's own copy of the mesh, made on the first read.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!_ownsMesh && _mesh is not null)
            {
                _mesh = _mesh.Clone($"{_mesh.Name} (Instance)");
                _ownsMesh = true;
            }
            return _mesh;
        }
        set
        {
            _mesh = value;
            _ownsMesh = true;
        }
    }

    public override Bounds WorldBounds =>
        _mesh is null ? new Bounds(Transform.Position, default) : _mesh.Bounds.Transform(Transform.LocalToWorld);
}
