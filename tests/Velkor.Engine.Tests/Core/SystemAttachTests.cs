/*
 * Checks that attaching a system in the middle of a phase neither repeats nor skips the systems
 * already there. Attacher asks for Early during the chosen phase, Early's lower Order puts it
 * ahead of Attacher, and the call counters of Attacher and Last show whether the pass stayed
 * whole.
 */
namespace Velkor.Engine.Tests.Core;

public sealed class SystemAttachTests
{
    /// <summary>Attaches <see cref="Early"/> (which sorts before it) in one phase, and counts its own calls.</summary>
    private sealed class Attacher : WorldSystem
    {
        public override int Order => 10;

        /// <summary>
        /// Name of the phase method in which to attach, compared with nameof, so the test data must
        /// match the method names exactly.
        /// </summary>
        public string AttachIn { get; set; } = "";

        public int FixedSteps { get; private set; }

        public int Animations { get; private set; }

        protected internal override void FixedStep(float deltaTime)
        {
            FixedSteps++;
            if (AttachIn == nameof(FixedStep)) World.GetSystem<Early>();
        }

        protected internal override void Animate()
        {
            Animations++;
            if (AttachIn == nameof(Animate)) World.GetSystem<Early>();
        }
    }

    private sealed class Early : WorldSystem
    {
        public override int Order => -10;
    }

    private sealed class Last : WorldSystem
    {
        public override int Order => 20;

        public int FixedSteps { get; private set; }

        public int Animations { get; private set; }

        protected internal override void FixedStep(float deltaTime) => FixedSteps++;

        protected internal override void Animate() => Animations++;
    }

    [Theory]
    [InlineData("FixedStep")]
    [InlineData("Animate")]
    public void A_system_attached_during_a_phase_leaves_the_current_pass_whole(string phase)
    {
        using var f = new WorldFixture();
        var attacher = f.World.GetSystem<Attacher>();
        attacher.AttachIn = phase;
        var last = f.World.GetSystem<Last>();

        f.World.Step(0.02);

        Assert.NotNull(f.World.FindSystem<Early>());
        // Inserting Early in front shifts the later systems by one place. A pass walking the live
        // list by index would meet Attacher again and count 2.
        Assert.Equal((1, 1), (attacher.FixedSteps, attacher.Animations));
        // Last sorts behind Attacher, so it shows that the rest of the pass still ran, once.
        Assert.Equal((1, 1), (last.FixedSteps, last.Animations));
    }
}
