using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Physics;

/// <summary>
/// Static geometry from local-space vertices and triangle indices (arena floors and walls).
/// Triangles collide on their front side only. It has no volume, so it belongs on an object
/// without a body or with a kinematic one.
/// </summary>
public sealed class TriangleMeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    internal override bool HasVolume => false;

    /// <summary>Replaces the mesh (copied); three indices per triangle.</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        _vertices = [.. vertices];
        _indices = [.. indices];
        ShapeChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        if (_indices.Length == 0) return;
        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++) points[i] = frame.TransformPoint(_vertices[i]).ToJ();
        try
        {
            var mesh = new TriangleMesh(points, _indices, ignoreDegenerated: true);
            shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            Log.Error($"TriangleMeshCollider on '{Owner.Name}' has a bad mesh: {e.Message}");
        }
    }
}
