/*
 * Renders the scene once per camera into whatever target the caller has already bound, whose size
 * it takes as width and height. Draw clears in the target's own 2D projection, swaps in the
 * camera's matrices and light, and then changes depth and culling state from stage to stage before
 * restoring it. Mesh and texture data come from the shared caches, and DrawMesh hands them to the
 * material shader. The transparent list is scratch storage reused by every call, so draws must not
 * overlap.
 */
using System.Numerics;
using Raylib_cs;
using Velkor.Desktop.UI;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;
using EngineColor = Velkor.Engine.Mathematics.Color;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// Draws what one camera sees into the bound target (window or texture): the clear, opaque
/// meshes, transparent meshes back to front, particles, then world-space canvases.
/// </summary>
public sealed class CameraRenderer(MeshCache meshes, TextureCache textures, MaterialShader shader, ParticleRenderer particles, UiRenderer ui)
{
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = [];

    public void Draw(Camera camera, int width, int height, SceneSnapshot scene, UISystem uiSystem)
    {
        // The sky gradient is laid out in target pixels, so this must precede the camera matrices.
        Clear(camera, width, height, scene.Sky);
        var aspect = (float)width / height;
        // Raylib queues 2D geometry; flushing it here keeps queued vertices from being drawn with
        // the camera's matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // EndMode3D pops this saved projection, so the two calls must stay paired.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ClipSpace.ToRaylib(ClipSpace.Projection(camera, aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(ClipSpace.ToRaylib(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        var eye = camera.Transform.Position;
        SetLight(scene, eye);
        _transparent.Clear();
        foreach (var renderer in scene.Meshes)
        {
            if (!camera.DrawsLayer(renderer.Owner.Layer)) continue;
            if (renderer.SharedMaterial!.IsTransparent)
                _transparent.Add((renderer, Vector3.DistanceSquared(renderer.WorldBounds.Center, eye)));
            else
                DrawMesh(renderer);
        }

        // Depth testing stays on, so opaque meshes still hide what follows, but transparent
        // surfaces no longer block each other.
        Rlgl.DisableDepthMask();
        if (_transparent.Count > 0)
        {
            // Descending order: squared distances 4, 25, 9 become 25, 9, 4. Squaring keeps the
            // order and saves a root.
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var (renderer, _) in _transparent) DrawMesh(renderer);
        }
        Rlgl.DisableBackfaceCulling();
        if (scene.Particles.Count > 0) particles.Draw(scene.Particles, camera);
        ui.DrawWorldSpace(uiSystem, camera);
        // Depth writes must be back on before the next camera, because OpenGL ignores depth clears
        // while they are masked.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        // A mesh the cache cannot supply is skipped without an error.
        if (!meshes.TryGet(renderer.SharedMesh!, out var gpu, out var smooth)) return;
        var material = renderer.SharedMaterial!;
        // Null makes the material shader use its white texture, leaving the material colour
        // unchanged.
        Raylib_cs.Texture2D? texture = material.Texture is { } t && textures.TryGetSampled(t, out var sampled, out _) ? sampled : null;
        var emission = material.Emission is { } e ? ColorConversion.ToVector3(e) : Vector3.Zero;
        shader.Draw(gpu, smooth, ColorConversion.ToVector4(material.Color), texture, emission, renderer.Transform.LocalToWorld);
    }

    private void SetLight(SceneSnapshot scene, Vector3 eye)
    {
        var sun = scene.Sun;
        // Without a sun the light colour is zero, so this downward direction only fills the
        // uniform and ambient and emission remain.
        var direction = sun?.Direction ?? -Vector3.UnitY;
        var light = sun is null ? Vector3.Zero : ColorConversion.ToVector3(sun.Color) * sun.Intensity;
        shader.SetScene(direction, light, ColorConversion.ToVector3(scene.Ambient), eye);
    }

    private static void Clear(Camera camera, int width, int height, SceneSky? sceneSky)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.Sky:
                var (top, horizon) = RenderSettings.SkyOf(camera, sceneSky);
                Raylib.ClearBackground(ColorConversion.ToRaylib(horizon));
                // An opaque sky covers the clear: blending it would only read back what it overwrites.
                var opaque = top.A >= 1 && horizon.A >= 1;
                if (opaque) Rlgl.DisableColorBlend();
                Raylib.DrawRectangleGradientV(0, 0, width, height, ColorConversion.ToRaylib(top), ColorConversion.ToRaylib(horizon));
                // The gradient is only queued until this flush, which must happen before blending
                // is switched back on.
                Rlgl.DrawRenderBatchActive();
                if (opaque) Rlgl.EnableColorBlend();
                break;
            case CameraClearMode.DepthOnly:
                // Draws what is queued against the old depth values before they are wiped; colour
                // is kept.
                Rlgl.DrawRenderBatchActive();
                OpenGl.ClearDepth();
                break;
            default:
                // Alpha is forced to 1, so a translucent background colour still clears to an
                // opaque one.
                Raylib.ClearBackground(ColorConversion.ToRaylib(camera.BackgroundColor with { A = 1 }));
                break;
        }
    }

    /// <summary>Black, for a first camera that keeps whatever colour was there.</summary>
    public static void ClearToBlack() => Raylib.ClearBackground(ColorConversion.ToRaylib(EngineColor.Black));
}
