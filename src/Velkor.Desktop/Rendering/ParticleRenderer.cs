/*
 * Draw turns each visible particle into one quad, spanned by the camera's right and up vectors,
 * and sends it through Rlgl's immediate mode. It sets neither blending nor the depth mask, so the
 * state in force at the call applies. The sprite is generated by the first Draw, reused afterwards
 * and freed by Dispose; both need the GL context to be current.
 */
using System.Numerics;
using Raylib_cs;
using Velkor.Engine.Rendering;
using RayTexture = Raylib_cs.Texture2D;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// Particles as camera-facing quads of their size and colour, each a soft round puff that fades
/// out to its edge, blended over the scene without writing depth. Owns the puff's texture.
/// </summary>
public sealed class ParticleRenderer : IDisposable
{
    private const int SpriteSize = 64;

    private RayTexture? _sprite;

    public void Draw(IReadOnlyList<ParticleEmitter> emitters, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.SetTexture((_sprite ??= MakeSprite()).Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var emitter in emitters)
        {
            if (!camera.DrawsLayer(emitter.Owner.Layer)) continue;
            var local = emitter.Space == SimulationSpace.Local;
            var toWorld = local ? emitter.Transform.LocalToWorld : Matrix4x4.Identity;
            foreach (ref readonly var particle in emitter.Particles)
            {
                var color = ColorConversion.ToRaylib(particle.Color);
                if (color.A == 0) continue;
                // Only the centre goes through the emitter's matrix, so the emitter's scale moves
                // particles apart without enlarging them.
                var center = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
                var halfRight = right * (particle.Size * 0.5f);
                var halfUp = up * (particle.Size * 0.5f);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                // Corners run counter-clockwise on screen from the top left, half a size from the
                // centre each way.
                Vertex(center - halfRight + halfUp, 0, 0);
                Vertex(center - halfRight - halfUp, 0, 1);
                Vertex(center + halfRight - halfUp, 1, 1);
                Vertex(center + halfRight + halfUp, 1, 0);
            }
        }
        Rlgl.End();
        // Flushes the quads now, while the caller's blend and depth state still holds.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_sprite is { } sprite) Raylib.UnloadTexture(sprite);
        _sprite = null;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // White, opaque in the middle and fading smoothly to nothing at the rim of the quad's circle.
    private static RayTexture MakeSprite()
    {
        var image = Raylib.GenImageColor(SpriteSize, SpriteSize, new Color(255, 255, 255, 0));
        var half = SpriteSize * 0.5f;
        for (var y = 0; y < SpriteSize; y++)
        for (var x = 0; x < SpriteSize; x++)
        {
            // The half-pixel offset samples pixel centres, so x = 0 gives -31.5 / 32, about -0.98.
            var dx = (x + 0.5f - half) / half;
            var dy = (y + 0.5f - half) / half;
            var edge = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
            // Fully opaque while edge is at least 0.625, about 0.61 of the radius; at 0.8, edge
            // 0.36 gives 0.576, squared to an alpha of 85.
            var alpha = MathF.Min(1f, edge * 1.6f);
            Raylib.ImageDrawPixel(ref image, x, y, new Color(255, 255, 255, (int)MathF.Round(alpha * alpha * 255)));
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
