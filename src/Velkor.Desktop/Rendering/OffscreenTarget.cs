using Raylib_cs;

namespace Velkor.Desktop.Rendering;

/// <summary>An off-screen target kept from frame to frame and reallocated only when its size changes; sampled bilinearly.</summary>
internal sealed class OffscreenTarget : IDisposable
{
    private RenderTexture2D _target;

    public RenderTexture2D Current => _target;

    public RenderTexture2D Get(int width, int height)
    {
        if (_target.Id != 0 && (_target.Texture.Width != width || _target.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        if (_target.Id == 0)
        {
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        return _target;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
