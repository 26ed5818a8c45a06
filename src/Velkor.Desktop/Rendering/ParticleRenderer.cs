using System.Numerics;
using Raylib_cs;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Rendering;

/// <summary>Particles as camera-facing quads of their size and colour, blended over the scene without writing depth.</summary>
public static class ParticleRenderer
{
    public static void Draw(IReadOnlyList<ParticleEmitter> emitters, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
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
                var center = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
                var halfRight = right * (particle.Size * 0.5f);
                var halfUp = up * (particle.Size * 0.5f);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Vertex(center - halfRight + halfUp, 0, 0);
                Vertex(center - halfRight - halfUp, 0, 1);
                Vertex(center + halfRight - halfUp, 1, 1);
                Vertex(center + halfRight + halfUp, 1, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
