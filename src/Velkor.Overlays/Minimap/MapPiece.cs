using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor.Overlays;

/// <summary>
/// One still piece of the arena as seen from above: the convex outline of its mesh on the
/// ground (x, z), how high its top stands, and its material's colour as it is now. The outline
/// is worked out again only when the piece moves, turns, scales or changes mesh.
/// </summary>
public sealed class MapPiece
{
    private Vector2[] _outline = [];
    private int _count;
    private Matrix4x4 _pose;
    private Mesh? _mesh;
    private int _meshRevision = -1;

    internal MapPiece(MeshRenderer renderer) => Renderer = renderer;

    public MeshRenderer Renderer { get; }

    /// <summary>Counter-clockwise corners on the ground, x right and z up.</summary>
    public ReadOnlySpan<Vector2> Outline => _outline.AsSpan(0, _count);

    /// <summary>The height of its highest point.</summary>
    public float Top { get; private set; }

    /// <summary>The middle of its outline's box, and the distance from there to the farthest corner: a circle round the piece.</summary>
    public Vector2 Middle { get; private set; }

    public float Reach { get; private set; }

    /// <summary>Drawn while its renderer is drawn and the outline covers some ground.</summary>
    public bool IsShowing => Renderer.IsVisible && _count >= 3 && Renderer.SharedMaterial is not null;

    /// <summary>Its material's colour (the renderer's own copy when it has one), alpha included.</summary>
    public Color Color => Renderer.SharedMaterial?.Color ?? Color.Clear;

    public bool IsTranslucent => Color.A < 1;

    /// <summary>Works the outline out again when the pose or the mesh changed; <paramref name="scratch"/> is room to work in.</summary>
    internal void Refresh(ref Vector2[] scratch)
    {
        if (!Renderer.IsAlive() || Renderer.SharedMesh is not { } mesh) return;
        var pose = Renderer.Transform.LocalToWorld;
        if (ReferenceEquals(mesh, _mesh) && mesh.Revision == _meshRevision && pose == _pose) return;
        _mesh = mesh;
        _meshRevision = mesh.Revision;
        _pose = pose;

        var vertices = mesh.VertexData;
        if (scratch.Length < vertices.Length) scratch = new Vector2[Math.Max(vertices.Length, scratch.Length * 2)];
        var top = float.NegativeInfinity;
        for (var i = 0; i < vertices.Length; i++)
        {
            var world = Vector3.Transform(vertices[i], pose);
            scratch[i] = new Vector2(world.X, world.Z);
            top = MathF.Max(top, world.Y);
        }
        if (_outline.Length < vertices.Length + 1) _outline = new Vector2[vertices.Length + 1];
        _count = ConvexHull.Build(scratch.AsSpan(0, vertices.Length), _outline);
        Top = vertices.Length > 0 ? top : 0;

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in Outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Middle = _count > 0 ? (min + max) / 2 : Vector2.Zero;
        var reach = 0f;
        foreach (var p in Outline) reach = MathF.Max(reach, Vector2.Distance(Middle, p));
        Reach = reach;
    }
}
