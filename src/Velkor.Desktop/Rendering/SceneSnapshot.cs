using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Rendering;

/// <summary>What can be drawn this frame, gathered once and shared by every camera.</summary>
public sealed class SceneSnapshot
{
    public List<MeshRenderer> Meshes { get; } = [];

    public List<ParticleEmitter> Particles { get; } = [];

    public DirectionalLight? Sun { get; private set; }

    public Velkor.Engine.Mathematics.Color Ambient { get; private set; }

    /// <summary>The scene's sky, which every camera clearing to the sky draws; null leaves each its own.</summary>
    public SceneSky? Sky { get; private set; }

    public void Collect(World world)
    {
        Meshes.Clear();
        Particles.Clear();
        foreach (var renderer in world.FindAll<MeshRenderer>())
            if (renderer.IsVisible && renderer.SharedMesh is not null && renderer.SharedMaterial is not null) Meshes.Add(renderer);
        foreach (var emitter in world.FindAll<ParticleEmitter>())
            if (emitter.IsActiveAndEnabled && emitter.ParticleCount > 0) Particles.Add(emitter);
        var settings = world.GetSystem<RenderSettings>();
        Sun = settings.Sun;
        Ambient = settings.AmbientColor;
        Sky = settings.Sky;
    }
}
