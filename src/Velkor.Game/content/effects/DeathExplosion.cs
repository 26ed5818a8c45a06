using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Spread = Velkor.Engine.Rendering.FloatRange;

namespace Velkor;

/// <summary>
/// The explosion of a wrecked vehicle, as a particle effect template: a white flash, a fireball
/// that boils out from the car's middle and cools from yellow through orange to soot, burning
/// debris thrown up and falling back, and a dark smoke column that rises where it began. Every
/// part has run out within the two seconds the effect plays.
/// </summary>
public static class DeathExplosion
{
    public const string TemplateName = "DeathExplosion";

    /// <summary>Height of the blast's heart above the vehicle's origin.</summary>
    public const float Height = 0.8f;

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Templates.Register(TemplateName, Build);
    }

    private static void Build(SceneObject root)
    {
        // Drawn in child order: the smoke first, so the fire shows through it.
        Smoke(Part(root, "Smoke"));
        Fireball(Part(root, "Fireball"));
        Flash(Part(root, "Flash"));
        Debris(Part(root, "Debris"));
    }

    private static ParticleEmitter Part(SceneObject root, string name)
    {
        var obj = root.CreateChild(name);
        obj.Transform.LocalPosition = new Vector3(0, Height, 0);
        // Forward points up: the cones open to the sky.
        obj.Transform.LocalRotation = Rotations.Euler(-90, 0, 0);
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Loop = false;
        emitter.RateOverTime = 0;
        emitter.Duration = DeathVFXHandler.ExplosionSeconds;
        return emitter;
    }

    private static void Flash(ParticleEmitter e)
    {
        e.SetBursts(new ParticleBurst(0, 4));
        e.Lifetime = new Spread(0.08f, 0.16f);
        e.StartSpeed = 0;
        e.StartSize = new Spread(4.5f, 6.5f);
        e.ShapeRadius = 0.4f;
        e.StartColor = new Color(1f, 0.97f, 0.85f, 0.95f);
        e.ColorOverLifetime = ColorGradient.Between(Color.White, new Color(1f, 0.8f, 0.4f, 0));
    }

    private static void Fireball(ParticleEmitter e)
    {
        e.SetBursts(new ParticleBurst(0, 90), new ParticleBurst(0.05f, 50), new ParticleBurst(0.12f, 30));
        e.Lifetime = new Spread(0.4f, 1.0f);
        e.StartSpeed = new Spread(2f, 7.5f);
        e.StartSize = new Spread(1.1f, 2.6f);
        e.ShapeRadius = 1.1f;
        // Up and out, not down: the ground stops the blast, and a puff through it shows a hard edge.
        e.ConeAngle = 85;
        // Hot gas rises.
        e.GravityModifier = -0.35f;
        e.ColorOverLifetime = new ColorGradient(
            new GradientKey(0, new Color(1f, 0.96f, 0.7f, 1f)),
            new GradientKey(0.2f, new Color(1f, 0.72f, 0.2f, 0.95f)),
            new GradientKey(0.5f, new Color(0.93f, 0.33f, 0.07f, 0.85f)),
            new GradientKey(0.8f, new Color(0.35f, 0.12f, 0.06f, 0.55f)),
            new GradientKey(1, new Color(0.12f, 0.08f, 0.07f, 0)));
    }

    private static void Debris(ParticleEmitter e)
    {
        e.SetBursts(new ParticleBurst(0, 45));
        e.Lifetime = new Spread(0.7f, 1.4f);
        e.StartSpeed = new Spread(7f, 15f);
        e.StartSize = new Spread(0.12f, 0.28f);
        e.ShapeRadius = 0.5f;
        e.ConeAngle = 65;
        e.GravityModifier = 1.4f;
        // Thrown clear of the car, so it does not ride along with the wreck.
        e.Space = SimulationSpace.World;
        e.ColorOverLifetime = new ColorGradient(
            new GradientKey(0, new Color(1f, 0.9f, 0.5f, 1f)),
            new GradientKey(0.5f, new Color(1f, 0.45f, 0.1f, 1f)),
            new GradientKey(1, new Color(0.2f, 0.1f, 0.08f, 0.6f)));
    }

    private static void Smoke(ParticleEmitter e)
    {
        e.SetBursts(new ParticleBurst(0.05f, 30), new ParticleBurst(0.2f, 25), new ParticleBurst(0.4f, 18));
        e.Lifetime = new Spread(1.0f, 1.5f);
        e.StartSpeed = new Spread(1f, 3.2f);
        e.StartSize = new Spread(1.6f, 3.2f);
        e.ShapeRadius = 1.1f;
        e.ConeAngle = 45;
        e.GravityModifier = -0.3f;
        // A column that stays where the blast was while the wreck rolls on.
        e.Space = SimulationSpace.World;
        e.ColorOverLifetime = new ColorGradient(
            new GradientKey(0, new Color(0.16f, 0.14f, 0.13f, 0)),
            new GradientKey(0.12f, new Color(0.14f, 0.12f, 0.11f, 0.85f)),
            new GradientKey(0.6f, new Color(0.26f, 0.25f, 0.24f, 0.6f)),
            new GradientKey(1, new Color(0.42f, 0.41f, 0.4f, 0)));
    }
}
