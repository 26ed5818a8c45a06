using System.Numerics;
using Raylib_cs;
using Velkor.Desktop.Rendering;
using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor.Render.Bench;

/// <summary>
/// The yardstick: what a world's screen camera sees, collected from the world once — every mesh
/// it draws with its transform, colour and emission, the camera's matrices, the sun and the
/// ambient — and drawn every frame with plain Raylib calls: a clear, then one DrawMesh per
/// object, opaque ones first and transparent ones back to front. The meshes are uploaded once by
/// the desktop renderer's mesh cache (the same vertex attributes) and lit by its lit shader, so
/// that both sides do the same work per pixel; there is no sky, HUD or post-processing.
/// </summary>
public sealed class DirectRenderer : IDisposable
{
    private readonly MaterialShader _shader = new();
    private readonly MeshCache _meshes = new();
    private readonly List<Item> _opaque = [];
    private readonly List<Item> _transparent = [];
    private readonly Matrix4x4 _projection;
    private readonly Matrix4x4 _view;
    private readonly Color _clear;
    private readonly (Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 Eye) _light;

    /// <summary>What the main screen camera of <paramref name="world"/> sees now, for a screen of this size.</summary>
    public DirectRenderer(World world, int width, int height)
    {
        var camera = MainScreenCamera(world);
        _projection = ClipSpace.ToRaylib(ClipSpace.Projection(camera, (float)width / height));
        _view = ClipSpace.ToRaylib(camera.ViewMatrix);
        // A sky is cleared to its horizon colour: the gradient over it is the desktop renderer's own.
        _clear = ColorConversion.ToRaylib(camera.ClearMode == CameraClearMode.Sky
            ? RenderSettings.SkyOf(camera, world.GetSystem<RenderSettings>().Sky).Horizon
            : camera.BackgroundColor with { A = 1 });

        var scene = new SceneSnapshot();
        scene.Collect(world);
        var eye = camera.Transform.Position;
        var sun = scene.Sun;
        _light = (sun?.Direction ?? -Vector3.UnitY, sun is null ? Vector3.Zero : ColorConversion.ToVector3(sun.Color) * sun.Intensity, ColorConversion.ToVector3(scene.Ambient), eye);
        var far = new List<(Item Item, float Distance)>();
        foreach (var renderer in scene.Meshes)
        {
            if (!camera.DrawsLayer(renderer.Owner.Layer) || Collect(renderer) is not { } item) continue;
            if (renderer.SharedMaterial!.IsTransparent) far.Add((item, Vector3.DistanceSquared(renderer.WorldBounds.Center, eye)));
            else _opaque.Add(item);
        }
        far.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        _transparent.AddRange(far.Select(f => f.Item));
    }

    public int MeshCount => _opaque.Count + _transparent.Count;

    public int TriangleCount => _opaque.Concat(_transparent).Sum(i => i.Mesh.TriangleCount);

    public void Draw()
    {
        Raylib.ClearBackground(_clear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _shader.SetScene(_light.Direction, _light.Color, _light.Ambient, _light.Eye);
        foreach (var item in _opaque) DrawItem(item);
        Rlgl.DisableDepthMask();
        foreach (var item in _transparent) DrawItem(item);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }

    private void DrawItem(in Item item) => _shader.Draw(item.Mesh, item.Smooth, item.Color, null, item.Emission, item.Model);

    /// <summary>The main camera when it draws to the screen, else the top screen camera: the one whose picture fills the screen.</summary>
    private static Camera MainScreenCamera(World world)
    {
        var screen = Camera.AllByDepth(world).FindAll(c => c.TargetTexture is null);
        return screen.Find(c => c.Owner.CompareTag(Tags.MainCamera)) ?? screen.LastOrDefault()
            ?? throw new InvalidOperationException("the world has no camera drawing to the screen");
    }

    // The bench's worlds have no textured meshes: every material is drawn untextured, as the desktop draws those.
    private Item? Collect(MeshRenderer renderer)
    {
        var mesh = renderer.SharedMesh!;
        if (!_meshes.TryGet(mesh, out var gpu, out var smooth)) return null;
        var material = renderer.SharedMaterial!;
        var emission = material.Emission is { } e ? ColorConversion.ToVector3(e) : Vector3.Zero;
        return new Item(gpu, smooth, ColorConversion.ToVector4(material.Color), emission, renderer.Transform.LocalToWorld);
    }

    private readonly record struct Item(Raylib_cs.Mesh Mesh, bool Smooth, Vector4 Color, Vector3 Emission, Matrix4x4 Model);
}
