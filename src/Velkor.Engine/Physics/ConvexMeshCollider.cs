using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Physics;

/// <summary>The convex hull of a set of local-space points, such as a mesh's vertices.</summary>
public sealed class ConvexMeshCollider : Collider
{
    // Jitter's point cloud walks every point per support query; bigger sets become a hull.
    private const int PointCloudLimit = 300;
    private Vector3[] _vertices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Replaces the points (copied); the hull is rebuilt before the next step or query.</summary>
    public void SetVertices(IReadOnlyList<Vector3> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        _vertices = [.. vertices];
        ShapeChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        if (_vertices.Length < 4)
        {
            Log.Error($"ConvexMeshCollider on '{Owner.Name}' needs at least 4 vertices; it has {_vertices.Length}.");
            return;
        }
        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++) points[i] = frame.TransformPoint(_vertices[i]).ToJ();
        try
        {
            shapes.Add(points.Length <= PointCloudLimit
                ? new PointCloudShape(points)
                : new ConvexHullShape(ShapeHelper.Tessellate(points)));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"ConvexMeshCollider on '{Owner.Name}' has no volume: {e.Message}");
        }
    }
}
