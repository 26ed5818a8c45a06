using Raylib_cs;
using Velkor.Desktop.UI;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// Draws one frame of a world between Raylib's BeginDrawing and EndDrawing: one-off camera
/// requests and texture cameras first (so the screen can show their pictures), then the screen
/// cameras by depth — straight to the window, or into the off-screen picture at the render scale
/// (a fraction of that when the picture is blurred) when that is not 1 or effects are on — then
/// screen-space UI at full resolution.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly MaterialShader _shader = new();
    private readonly PostProcessPipeline _post = new();
    private readonly ParticleRenderer _particles = new();
    private readonly SceneSnapshot _scene = new();
    private readonly PostProcessBlend _blend = new();
    private readonly List<Camera> _screenCameras = [];
    private readonly UiRenderer _ui;
    private readonly CameraRenderer _cameras;

    public FrameRenderer(FontProvider fonts)
    {
        _ui = new UiRenderer(fonts, _textures);
        _cameras = new CameraRenderer(_meshes, _textures, _shader, _particles, _ui);
    }

    public void Draw(World world, IReadOnlyList<RenderRequest> requests, int screenWidth, int screenHeight)
    {
        _meshes.BeginFrame();
        _textures.BeginFrame();
        var graphics = world.GetSystem<GraphicsSettings>();
        _textures.RenderScale = graphics.EffectiveRenderScale;
        _scene.Collect(world);
        var ui = world.GetSystem<UISystem>();

        foreach (var request in requests)
        {
            if (request.Camera.IsAlive()) DrawIntoTexture(request.Camera, request.Target, ui);
            request.Complete();
        }
        _screenCameras.Clear();
        foreach (var camera in Camera.AllByDepth(world))
        {
            if (camera.TargetTexture is { } target) DrawIntoTexture(camera, target, ui);
            else _screenCameras.Add(camera);
        }

        var scale = graphics.EffectiveRenderScale;
        var profile = graphics.Current is { PostProcessing: false } ? null : EffectsProfile();
        var settings = profile is null
            ? PostProcessSettings.Neutral
            : PostProcessSettings.From(profile, PostProcessPipeline.ScaledSize(screenWidth, screenHeight, scale).Height);
        var (width, height) = PostProcessPipeline.ScaledSize(screenWidth, screenHeight, PostProcessPipeline.PictureScale(settings, scale));
        if (!settings.IsNeutral || width != screenWidth || height != screenHeight)
        {
            Raylib.BeginTextureMode(_post.Target(width, height));
            DrawScreenCameras(width, height, ui);
            Raylib.EndTextureMode();
            _post.Present(settings, screenWidth, screenHeight);
        }
        else
        {
            DrawScreenCameras(screenWidth, screenHeight, ui);
        }
        _ui.DrawScreenSpace(ui, screenHeight);
        _meshes.ReleaseIdle();
        _textures.ReleaseIdle();
    }

    public void Dispose()
    {
        _post.Dispose();
        _particles.Dispose();
        _shader.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
    }

    private void DrawScreenCameras(int width, int height, UISystem ui)
    {
        if (_screenCameras.Count == 0 || _screenCameras[0].ClearMode == CameraClearMode.DepthOnly) CameraRenderer.ClearToBlack();
        foreach (var camera in _screenCameras) _cameras.Draw(camera, width, height, _scene, ui);
    }

    private void DrawIntoTexture(Camera camera, RenderTexture target, UISystem ui)
    {
        if (!_textures.TryGetTarget(target, out var gpu)) return;
        Raylib.BeginTextureMode(gpu);
        _cameras.Draw(camera, gpu.Texture.Width, gpu.Texture.Height, _scene, ui);
        Raylib.EndTextureMode();
    }

    /// <summary>The effects of the picture: those of the main camera when it draws to the screen, else of the top screen camera.</summary>
    private PostProcessProfile? EffectsProfile()
    {
        if (_screenCameras.Count == 0) return null;
        var main = _screenCameras.Find(c => c.Owner.CompareTag(Tags.MainCamera)) ?? _screenCameras[^1];
        return main.PostProcessing ? _blend.Blend(main) : null;
    }
}
