using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Spread = Velkor.Engine.Rendering.FloatRange;

namespace Velkor;

/// <summary>
/// The sparks a vehicle throws where it scrapes, as a particle effect template: a burst, then a
/// stream of tiny white-hot sparks spraying out of a narrow cone, cooling to orange as they fall and die within
/// half a second. They are left in the world where they were thrown, so they trail behind a
/// sliding car; the effect loops for as long as the scrape lasts.
/// </summary>
public static class VehicleSparks
{
    public const string TemplateName = "Sparks";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Templates.Register(TemplateName, Build);
    }

    private static void Build(SceneObject root)
    {
        var e = root.AddComponent<ParticleEmitter>();
        e.Duration = 1;
        e.Loop = true;
        e.Space = SimulationSpace.World;
        e.RateOverTime = 160;
        e.SetBursts(new ParticleBurst(0, 30));
        e.MaxParticles = 160;
        e.Lifetime = new Spread(0.2f, 0.5f);
        e.StartSpeed = new Spread(3.5f, 9f);
        e.StartSize = new Spread(0.09f, 0.2f);
        e.ConeAngle = 28;
        e.GravityModifier = 1.2f;
        e.StartColor = new Color(1f, 0.95f, 0.75f);
        e.ColorOverLifetime = new ColorGradient(
            new GradientKey(0, Color.White),
            new GradientKey(0.5f, new Color(1f, 0.85f, 0.4f)),
            new GradientKey(1, new Color(1f, 0.4f, 0.1f, 0)));
    }
}
