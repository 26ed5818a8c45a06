/*
 * Runs particle emitters in a World with manual time and checks their counts, ages and motion
 * after a known number of frames. Emitter builds and configures one, Step advances it, and the
 * assertions read its live particles. Most tests set the continuous rate to 0 and use a burst, so
 * that the exact number and birth time of the particles are known. Particles from a burst at time
 * 0 appear in the first frame with age 0, so their age lags the world's time by one frame.
 */
using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The object is inactive while setup runs, so rate, bursts and seed are all in place before
    /// the emitter becomes active.
    /// </summary>
    private ParticleEmitter Emitter(Action<ParticleEmitter> setup)
    {
        var obj = _world.CreateObject("fx");
        obj.SetActive(false);
        var emitter = obj.AddComponent<ParticleEmitter>();
        setup(emitter);
        obj.SetActive(true);
        return emitter;
    }

    [Theory]
    [InlineData(0.1, 10)]
    [InlineData(0.02, 50)]
    [InlineData(0.3, 4)]
    public void Rate_emits_rate_times_elapsed_whatever_the_frame_length(double frame, int frames)
    {
        var emitter = Emitter(e => e.RateOverTime = 20);

        _world.Step(frame, frames);

        var elapsed = frame * frames;
        // One second gives 20 particles and 0.3 * 4 = 1.2 seconds give 24. The small addition
        // keeps a product that rounds to just under a whole number from losing a particle. The
        // count also relies on a default lifetime long enough for none to die.
        Assert.Equal((int)Math.Floor(20 * elapsed + 1e-6), emitter.ParticleCount);
    }

    [Fact]
    public void A_burst_fires_once_when_the_cycle_reaches_its_time()
    {
        var emitter = Emitter(e =>
        {
            e.RateOverTime = 0;
            e.SetBursts(new ParticleBurst(0.5f, 7));
        });

        // Four frames reach 0.4 s, short of the burst at 0.5 s, and the fifth reaches it. The last
        // five go on to 1 s to show that it does not fire again.
        _world.Step(0.1, 4);
        Assert.Equal(0, emitter.ParticleCount);
        _world.Step(0.1);
        Assert.Equal(7, emitter.ParticleCount);
        _world.Step(0.1, 5);
        Assert.Equal(7, emitter.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var emitter = Emitter(e =>
        {
            e.RateOverTime = 0;
            e.Lifetime = 0.5f;
            e.SetBursts(new ParticleBurst(0, 3));
        });

        _world.Step(0.1);
        Assert.Equal(3, emitter.ParticleCount);
        // After the spawning frame, four more bring the age to 0.4. The next brings it to 0.5, and
        // a particle that reaches its lifetime is removed in that frame.
        _world.Step(0.1, 4);
        Assert.Equal(3, emitter.ParticleCount);
        Assert.All(emitter.Particles.ToArray(), p => Assert.Equal(0.4f, p.Age, 4));
        _world.Step(0.1);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_but_live_particles_run_out_their_lifetime()
    {
        var emitter = Emitter(e =>
        {
            e.RateOverTime = 10;
            e.Lifetime = 1f;
        });
        _world.Step(0.1, 5);
        Assert.Equal(5, emitter.ParticleCount);

        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        Assert.True(emitter.IsAlive);
        _world.Step(0.1, 5);
        Assert.Equal(5, emitter.ParticleCount);
        // The five were born during the first 0.5 s, so they expire one by one between about 1 s
        // and 1.5 s. At 1.3 s some are gone and some remain, and a range avoids depending on
        // rounding at a frame edge.
        _world.Step(0.1, 3);
        Assert.InRange(emitter.ParticleCount, 1, 4);
        _world.Step(0.1, 3);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);

        emitter.Play();
        _world.Step(0.1, 2);
        Assert.Equal(2, emitter.ParticleCount);
    }

    [Fact]
    public void Clear_removes_live_particles_and_playing_goes_on()
    {
        var emitter = Emitter(e => e.RateOverTime = 10);
        _world.Step(0.1, 5);

        emitter.Clear();

        Assert.Equal(0, emitter.ParticleCount);
        Assert.True(emitter.IsPlaying);
        _world.Step(0.1);
        Assert.Equal(1, emitter.ParticleCount);
    }

    [Fact]
    public void Stop_and_clear_reach_child_emitters()
    {
        var parent = Emitter(e => e.RateOverTime = 10);
        var childObject = _world.CreateObject("child", parent.Transform);
        var child = childObject.AddComponent<ParticleEmitter>();
        _world.Step(0.1, 3);
        // Without live particles here, the zero count at the end would prove nothing. The child is
        // made without the helper, so it emits by its default settings.
        Assert.True(child.ParticleCount > 0);

        parent.Stop();
        parent.Clear();

        Assert.False(child.IsPlaying);
        Assert.Equal(0, child.ParticleCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_cycle_that_does_not_loop_ends_playing_and_a_looping_one_repeats_its_bursts(bool loop, bool playingAfter)
    {
        var emitter = Emitter(e =>
        {
            e.Duration = 1f;
            e.Loop = loop;
            e.RateOverTime = 0;
            e.Lifetime = 10f;
            e.SetBursts(new ParticleBurst(0.25f, 2));
        });

        // 2.5 seconds hold bursts at 0.25, 1.25 and 2.25 when looping, so 3 * 2 = 6 particles, and
        // only the first when not. The 10-second lifetime keeps them all alive to be counted.
        _world.Step(0.1, 25);

        Assert.Equal(playingAfter, emitter.IsPlaying);
        Assert.Equal(loop ? 6 : 2, emitter.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_speed_moves_them_along_forward()
    {
        var emitter = Emitter(e =>
        {
            e.RateOverTime = 0;
            e.ConeAngle = 0;
            e.StartSpeed = 2f;
            e.GravityModifier = 1f;
            e.Space = SimulationSpace.World;
            e.SetBursts(new ParticleBurst(0, 1));
        });
        // The move comes before the first frame, so the burst starts at a height of 10, from which
        // the fall is measured.
        emitter.Transform.Position = new Vector3(0, 10, 0);

        _world.Step(0.1);
        // The first step only spawns the particle, and these ten give it one second of flight.
        // Free fall at about 9.8 gives a speed near -9.8 and a drop near 4.9, so the limits of -9
        // and 4 leave room for the integration method.
        _world.Step(0.1, 10);

        var p = emitter.Particles[0];
        Assert.True(p.Velocity.Y < -9f, $"vy = {p.Velocity.Y}");
        Assert.True(p.Position.Y < 10f - 4f, $"y = {p.Position.Y}");
        Assert.Equal(2f, p.Velocity.Z, 3);
        Assert.True(p.Position.Z > 1.9f);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_local_ones_follow()
    {
        var world = Emitter(e => { e.RateOverTime = 0; e.StartSpeed = 0f; e.Space = SimulationSpace.World; e.SetBursts(new ParticleBurst(0, 1)); });
        var local = Emitter(e => { e.RateOverTime = 0; e.StartSpeed = 0f; e.Space = SimulationSpace.Local; e.SetBursts(new ParticleBurst(0, 1)); });
        _world.Step(0.1);

        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        _world.Step(0.1);

        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
        // A local particle stores its position relative to the emitter, so it has to go through
        // the emitter's transform before it can be compared in world space.
        Assert.Equal(new Vector3(5, 0, 0), local.Transform.TransformPoint(local.Particles[0].Position));
    }

    [Fact]
    public void Colour_follows_the_gradient_over_the_lifetime()
    {
        var emitter = Emitter(e =>
        {
            e.RateOverTime = 0;
            e.Lifetime = 1f;
            e.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
            e.SetBursts(new ParticleBurst(0, 1));
        });
        _world.Step(0.1);

        _world.Step(0.1, 5);

        // Five frames after spawning, the age is 0.5 of a lifetime of 1, so alpha is halfway
        // between 1 and 0.
        Assert.Equal(0.5f, emitter.Particles[0].Color.A, 3);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // The speed range and the shape radius give the seed something to vary; with fixed values,
        // two emitters could match whatever their seeds.
        ParticleEmitter Make() => Emitter(e =>
        {
            e.Seed = 42;
            e.RateOverTime = 30;
            e.StartSpeed = new FloatRange(1, 5);
            e.ShapeRadius = 1;
        });
        var a = Make();
        var b = Make();

        _world.Step(0.1, 5);

        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }

    [Fact]
    public void Emission_never_goes_past_the_particle_limit()
    {
        var emitter = Emitter(e =>
        {
            e.RateOverTime = 0;
            e.MaxParticles = 5;
            e.SetBursts(new ParticleBurst(0, 50));
        });

        // The burst asks for 50 in a single frame, so the limit must hold within one burst and not
        // just between frames.
        _world.Step(0.1);

        Assert.Equal(5, emitter.ParticleCount);
    }
}
