using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Spread = Velkor.Engine.Rendering.FloatRange;

namespace Velkor;

/// <summary>
/// The burst that marks a vehicle swap, as a particle effect template: a teal flash and a ring
/// of glowing motes blown outwards and upwards, all gone within the second the effect lives.
/// </summary>
public static class SwapBurst
{
    public const string TemplateName = "VehicleSwapBurst";

    public static readonly Color Teal = new(0.3f, 0.95f, 0.9f);

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Templates.Register(TemplateName, Build);
    }

    private static void Build(SceneObject root)
    {
        var flash = Part(root, "Flash");
        flash.SetBursts(new ParticleBurst(0, 3));
        flash.Lifetime = new Spread(0.12f, 0.22f);
        flash.StartSpeed = 0;
        flash.StartSize = new Spread(4, 5.5f);
        flash.StartColor = new Color(0.85f, 1f, 0.98f, 0.9f);
        flash.ColorOverLifetime = ColorGradient.Between(Color.White, new Color(0.3f, 0.95f, 0.9f, 0));

        var motes = Part(root, "Motes");
        motes.SetBursts(new ParticleBurst(0, 70));
        motes.Lifetime = new Spread(0.45f, 0.9f);
        motes.StartSpeed = new Spread(4, 9);
        motes.StartSize = new Spread(0.12f, 0.3f);
        motes.ShapeRadius = 1.2f;
        motes.ConeAngle = 80;
        motes.GravityModifier = -0.15f;
        motes.StartColor = Teal;
        motes.ColorOverLifetime = new ColorGradient(
            new GradientKey(0, Color.White),
            new GradientKey(0.5f, new Color(0.7f, 1f, 0.95f)),
            new GradientKey(1, new Color(0.2f, 0.6f, 1f, 0)));
    }

    private static ParticleEmitter Part(SceneObject root, string name)
    {
        var obj = root.CreateChild(name);
        obj.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        // Forward points up: the cone opens to the sky.
        obj.Transform.LocalRotation = Rotations.Euler(-90, 0, 0);
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Loop = false;
        emitter.RateOverTime = 0;
        emitter.Duration = 1;
        emitter.Space = SimulationSpace.World;
        return emitter;
    }
}
