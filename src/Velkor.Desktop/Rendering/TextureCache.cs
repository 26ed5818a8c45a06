using Raylib_cs;
using EngineRenderTexture = Velkor.Engine.Rendering.RenderTexture;
using EngineTexture = Velkor.Engine.Rendering.Texture;
using EngineTexture2D = Velkor.Engine.Rendering.Texture2D;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures: CPU textures uploaded and refreshed when their revision
/// changes; render textures allocated at their size (scaled when they follow the render scale)
/// and reallocated when they change. A released texture is freed at once, an unused one after
/// <see cref="MeshCache.IdleFramesBeforeRelease"/> frames.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _drop = [];
    private int _frame;

    /// <summary>The render scale applied to render textures made with dynamic scaling.</summary>
    public float RenderScale { get; set; } = 1f;

    public void BeginFrame() => _frame++;

    /// <summary>A texture to sample; <paramref name="bottomUp"/> is true for what a camera drew (rows stored bottom first).</summary>
    public bool TryGetSampled(EngineTexture texture, out Texture2D gpu, out bool bottomUp)
    {
        bottomUp = texture is EngineRenderTexture;
        if (texture is EngineRenderTexture renderTexture && TryGetTarget(renderTexture, out var target))
        {
            gpu = target.Texture;
            return true;
        }
        if (texture is EngineTexture2D image && !image.IsReleased)
        {
            gpu = Upload(image);
            return true;
        }
        gpu = default;
        return false;
    }

    /// <summary>The render target for a camera drawing into <paramref name="texture"/>, allocated or resized as needed.</summary>
    public bool TryGetTarget(EngineRenderTexture texture, out RenderTexture2D target)
    {
        target = default;
        if (texture.IsReleased)
        {
            Free(texture);
            return false;
        }
        var scale = texture.DynamicScaling ? RenderScale : 1f;
        var width = Math.Max(1, (int)MathF.Round(texture.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(texture.Height * scale));
        if (_entries.TryGetValue(texture, out var entry) && (entry.Revision != texture.Revision || entry.Target.Texture.Width != width || entry.Target.Texture.Height != height))
        {
            Free(texture);
            entry = null;
        }
        if (entry is null)
        {
            var created = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(created.Texture, TextureFilter.Bilinear);
            entry = new Entry { Target = created, IsTarget = true, Revision = texture.Revision };
            _entries[texture] = entry;
        }
        entry.LastUsed = _frame;
        target = entry.Target;
        return true;
    }

    public void ReleaseIdle()
    {
        _drop.Clear();
        foreach (var (texture, entry) in _entries)
            if (texture.IsReleased || _frame - entry.LastUsed > MeshCache.IdleFramesBeforeRelease) _drop.Add(texture);
        foreach (var texture in _drop) Free(texture);
    }

    public void Dispose()
    {
        foreach (var texture in _entries.Keys.ToArray()) Free(texture);
    }

    private Texture2D Upload(EngineTexture2D image)
    {
        if (!_entries.TryGetValue(image, out var entry))
        {
            var blank = Raylib.GenImageColor(image.Width, image.Height, Color.White);
            entry = new Entry { Texture = Raylib.LoadTextureFromImage(blank), Revision = image.Revision - 1 };
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            _entries[image] = entry;
        }
        if (entry.Revision != image.Revision)
        {
            var pixels = image.Pixels;
            var bytes = new Color[pixels.Length];
            for (var i = 0; i < pixels.Length; i++) bytes[i] = ColorConversion.ToRaylib(pixels[i]);
            Raylib.UpdateTexture(entry.Texture, bytes);
            entry.Revision = image.Revision;
        }
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    private void Free(EngineTexture texture)
    {
        if (!_entries.Remove(texture, out var entry)) return;
        if (entry.IsTarget) Raylib.UnloadRenderTexture(entry.Target);
        else Raylib.UnloadTexture(entry.Texture);
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Revision;
        public int LastUsed;
    }
}
