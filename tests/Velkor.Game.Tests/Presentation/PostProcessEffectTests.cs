/*
 * Plays the depth of field, vignette and flash effects of GameVolumeManager, and the blur of
 * VolumeManager, frame by frame and reads the values they leave in the volume's profile. Volume
 * builds the profile and Manager adds the component to the same object, so the authored settings
 * are in place before the manager first looks. A test then starts an effect, advances the clock
 * with Run and reads the result through helpers such as Dof and Gain. One test goes through
 * DeathVFXHandler, which turns player events into vignette calls.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Game.Tests.Presentation;

/// <summary>The blur, vignette and flash timelines of the arena's effects, on a manual clock in 0.05 s frames.</summary>
public sealed class PostProcessEffectTests : IDisposable
{
    private const double Frame = 0.05;
    /// <summary>
    /// The authored grade differs from neutral in red and blue, so a flash that returned to neutral
    /// instead of to the authored values would be noticed.
    /// </summary>
    private static readonly Vector4 AuthoredGain = new(1.06f, 1f, 0.93f, 0);
    private static readonly Vector4 AuthoredMidtones = new(1.04f, 1f, 0.96f, 0);

    private readonly World _world = new(new ManualTimeSource());

    /// <summary>
    /// The test framework makes a new instance of this class for each test, so each one has its own
    /// world and clock to dispose.
    /// </summary>
    public void Dispose() => _world.Dispose();

    private PostProcessVolume Volume(Action<PostProcessProfile>? author = null)
    {
        var volume = _world.CreateObject("Global Volume").AddComponent<PostProcessVolume>();
        // The profile is filled before the caller can add a manager, because the manager takes its
        // starting state from it as soon as it is added.
        author?.Invoke(volume.Profile);
        return volume;
    }

    private GameVolumeManager Manager(Action<PostProcessProfile>? author = null) =>
        Volume(author).Owner.AddComponent<GameVolumeManager>();

    /// <summary>
    /// Rounding matters because 0.15 / 0.05 comes out slightly below 3 in floating point, and a
    /// plain cast would run one frame too few.
    /// </summary>
    private void Run(double seconds) => _world.Step(Frame, (int)Math.Round(seconds / Frame));

    /// <summary>
    /// The helper throws when the effect is missing, so a profile the manager failed to fill ends
    /// the test here and not with a misleading value.
    /// </summary>
    private static DepthOfField Dof(GameVolumeManager manager) => manager.volume!.Profile.TryGet<DepthOfField>(out var dof) ? dof : throw new InvalidOperationException();

    private static Vignette VignetteOf(GameVolumeManager manager) => manager.volume!.Profile.TryGet<Vignette>(out var v) ? v : throw new InvalidOperationException();

    private static Vector4 Gain(GameVolumeManager m) => m.volume!.Profile.TryGet<LiftGammaGain>(out var g) ? g.Gain.Value : throw new InvalidOperationException();

    private static Vector4 Midtones(GameVolumeManager m) => m.volume!.Profile.TryGet<ShadowsMidtonesHighlights>(out var s) ? s.Midtones.Value : throw new InvalidOperationException();

    private static void AuthorGrade(PostProcessProfile profile)
    {
        profile.Add<LiftGammaGain>().Gain.Set(AuthoredGain);
        profile.Add<ShadowsMidtonesHighlights>().Midtones.Set(AuthoredMidtones);
    }

    [Fact]
    public void The_blur_comes_in_linearly_to_3_1_and_goes_out_to_6_switching_the_depth_of_field_off()
    {
        var manager = Manager();
        var dof = Dof(manager);
        Assert.Equal(GameVolumeManager.DoFState.Deactivated, manager.State);

        manager.StartDoFActivation();
        Assert.Equal(GameVolumeManager.DoFAnim.Activating, manager.Anim);
        Assert.True(dof.Active);
        Assert.Equal(DepthOfFieldMode.Bokeh, dof.Mode.Value);
        Assert.Equal((0.1f, 9f), (dof.FocusDistance.Value, dof.FocalLength.Value));
        Run(0.15);
        // A straight blend from 6 to 3.1 lies in this band after 0.15 s if it lasts between about
        // 0.29 and 0.54 s. The state stays Deactivated until the blend is complete.
        Assert.InRange(dof.Aperture.Value, 4.5f, 5.2f);
        Assert.Equal(GameVolumeManager.DoFState.Deactivated, manager.State);
        Run(0.35);
        Assert.Equal((GameVolumeManager.DoFState.Activated, GameVolumeManager.DoFAnim.None), (manager.State, manager.Anim));
        Assert.Equal(3.1f, dof.Aperture.Value);

        // Starting again when already activated must do nothing. Restarting the blend would make
        // the picture jump back towards sharp.
        manager.StartDoFActivation();
        Assert.Equal(GameVolumeManager.DoFAnim.None, manager.Anim);

        manager.StartDoFDeactivation();
        Run(0.5);
        Assert.Equal((GameVolumeManager.DoFState.Deactivated, 6f, false, DepthOfFieldMode.Off), (manager.State, dof.Aperture.Value, dof.Active, dof.Mode.Value));
    }

    [Fact]
    public void A_deactivation_during_an_activation_turns_back_from_the_aperture_reached()
    {
        var manager = Manager();
        var dof = Dof(manager);
        manager.StartDoFActivation();
        Run(0.2);
        var reached = dof.Aperture.Value;
        Assert.InRange(reached, 3.1f, 6f);

        manager.StartDoFDeactivation();
        // No frame has run since the call, so the aperture must be exactly the one reached. A jump
        // to 3.1 before turning back would show as a flicker.
        Assert.Equal(reached, dof.Aperture.Value);
        Assert.Equal(GameVolumeManager.DoFAnim.Deactivating, manager.Anim);
        Run(0.5);
        Assert.Equal((6f, false), (dof.Aperture.Value, dof.Active));
    }

    [Theory]
    [InlineData(32f, 32f)]
    [InlineData(0.5f, 6f)]
    [InlineData(2f, 6f)]
    [InlineData(12f, 12f)]
    public void An_activation_starts_from_the_authored_aperture_only_when_it_is_a_weaker_blur(float authored, float expectedStart)
    {
        var manager = Manager(p => p.Add<DepthOfField>().Aperture.Value = authored);
        var dof = Dof(manager);
        manager.StartDoFActivation();
        // A smaller aperture means a stronger blur, so the start is the larger of the authored
        // value and 6: 12 stays 12, while 2 becomes 6.
        Assert.Equal(expectedStart, dof.Aperture.Value);
    }

    [Fact]
    public void A_profile_authored_with_the_blur_in_at_3_1_starts_activated_and_can_be_blurred_out()
    {
        var manager = Manager(p =>
        {
            var dof = p.Add<DepthOfField>();
            dof.Mode.Value = DepthOfFieldMode.Bokeh;
            dof.Aperture.Value = 3.1f;
        });
        // The state is read from the authored mode and aperture without a frame having run.
        // Starting as Deactivated would leave a blur that could not be taken out.
        Assert.Equal(GameVolumeManager.DoFState.Activated, manager.State);
        manager.StartDoFDeactivation();
        Assert.Equal(GameVolumeManager.DoFAnim.Deactivating, manager.Anim);
    }

    [Fact]
    public void The_smaller_manager_blurs_deeper_and_slower()
    {
        var manager = Volume().Owner.AddComponent<VolumeManager>();
        manager.StartDoFActivation();
        Run(1.25);
        // Half of a 2.5 s blend from 6 to 2.2 is 6 - 3.8 × 0.5 = 4.1, in the middle of this band.
        // The second run takes the total to 2.55 s, just past the end.
        Assert.InRange(manager.volume!.Profile.TryGet<DepthOfField>(out var dof) ? dof.Aperture.Value : 0, 3.8f, 4.3f);
        Run(1.3);
        Assert.Equal((VolumeManager.DoFState.Activated, 2.2f), (manager.State, dof!.Aperture.Value));
    }

    [Fact]
    public void The_death_vignette_darkens_and_fades_out_switching_itself_off()
    {
        var manager = Manager();
        manager.PlayDeathVignette();
        var vignette = VignetteOf(manager);
        Assert.True(vignette.Active);
        Run(0.25);
        Assert.Equal((0.35f, 0.6f), (vignette.Intensity.Value, vignette.Smoothness.Value));

        manager.FadeOutVignette(0.3f);
        // Half of the 0.3 s fade has passed, so the effect must still be active. The next 0.2 s
        // takes it past the end, and only then may it switch off.
        Run(0.15);
        Assert.InRange(vignette.Intensity.Value, 0.01f, 0.34f);
        Assert.True(vignette.Active);
        Run(0.2);
        Assert.Equal((0f, 0f, false), (vignette.Intensity.Value, vignette.Smoothness.Value, vignette.Active));
    }

    [Fact]
    public void A_fade_out_before_any_vignette_adds_one_and_leaves_it_off()
    {
        var manager = Manager();
        manager.FadeOutVignette(0.3f);
        // The vignette is fetched before any frame runs, so the fade call itself has to add the
        // missing effect.
        var vignette = VignetteOf(manager);
        Run(0.3);
        Assert.Equal((0f, false), (vignette.Intensity.Value, vignette.Active));
    }

    [Fact]
    public void A_flash_jumps_bright_and_returns_linearly_to_the_authored_grade()
    {
        var manager = Manager(AuthorGrade);
        manager.PlayFlashEffect(0.2f);
        // The bright values are checked before the clock moves, as the flash has no fade-in. After
        // 0.1 of its 0.2 s it stands half way back.
        Assert.Equal(GameVolumeManager.FlashGain, Gain(manager));
        Assert.Equal(GameVolumeManager.FlashMidtones, Midtones(manager));
        Run(0.1);
        AssertClose(Vector4.Lerp(GameVolumeManager.FlashGain, AuthoredGain, 0.5f), Gain(manager));
        Run(0.1);
        Assert.Equal((AuthoredGain, AuthoredMidtones), (Gain(manager), Midtones(manager)));
    }

    [Fact]
    public void Flashes_over_flashes_never_creep_brighter_and_a_zero_length_one_returns_at_once()
    {
        var manager = Manager(AuthorGrade);
        // Each flash interrupts the one before at half time. If a flash took the grade it found as
        // its way back, every round would end brighter, so the authored grade has to be remembered
        // from before the first.
        for (var i = 0; i < 5; i++)
        {
            manager.PlayFlashEffect(0.2f);
            Run(0.1);
        }
        Run(0.1);
        Assert.Equal((AuthoredGain, AuthoredMidtones), (Gain(manager), Midtones(manager)));

        // With a length of zero there is no fraction of time to compute, so one frame must be
        // enough to land on the authored gain.
        manager.PlayFlashEffect(0);
        Run(Frame);
        Assert.Equal(AuthoredGain, Gain(manager));
    }

    [Fact]
    public void A_death_vignette_during_a_flash_lets_the_flash_finish_back_at_the_authored_grade()
    {
        var manager = Manager(AuthorGrade);
        manager.PlayFlashEffect(0.2f);
        Run(0.1);
        manager.PlayDeathVignette();
        // The flash has 0.1 s left when the vignette starts, and 0.25 s is enough for both.
        // Starting one effect must not stop the other, or the grade would stay half bright.
        Run(0.25);
        Assert.Equal((AuthoredGain, AuthoredMidtones), (Gain(manager), Midtones(manager)));
        Assert.Equal(0.35f, VignetteOf(manager).Intensity.Value);
    }

    [Fact]
    public void Switching_the_manager_off_mid_flash_puts_the_grade_back()
    {
        var manager = Manager(AuthorGrade);
        manager.PlayFlashEffect(0.2f);
        Run(0.05);
        // Nothing runs after this, so the grade must be restored by the switching off itself, as a
        // disabled manager gets no later frame to finish the flash.
        manager.Enabled = false;
        Assert.Equal((AuthoredGain, AuthoredMidtones), (Gain(manager), Midtones(manager)));
    }

    [Fact]
    public void An_unset_grade_of_zeros_reads_as_neutral_and_a_missing_volume_is_an_error_not_a_crash()
    {
        var manager = Manager(p => p.Add<LiftGammaGain>().Gain.Value = Vector4.Zero);
        manager.PlayFlashEffect(0.1f);
        Run(0.1);
        // The flash returns to Neutral rather than to the zeros in the profile, so zeros are taken
        // as unset and not as a black picture.
        Assert.Equal(LiftGammaGain.Neutral, Gain(manager));

        using var log = LogCapture.ExpectErrors();
        var bare = _world.CreateObject("No Volume").AddComponent<GameVolumeManager>();
        // Adding the manager and making three calls leaves exactly two errors in a fixed order,
        // and none of the calls may throw without a volume.
        bare.PlayDeathVignette();
        bare.PlayFlashEffect(0.2f);
        bare.StartDoFActivation();
        Assert.Equal(["GameVolumeManager ▶ Volume is not assigned.", "GameVolumeManager ▶ Volume/profile not assigned."], log.Errors);
    }

    [Fact]
    public void The_wreck_handler_darkens_the_picture_on_the_local_death_and_clears_it_for_spectating()
    {
        var manager = Manager();
        var handler = _world.CreateObject("Wreck").AddComponent<DeathVFXHandler>();
        handler.gameVolumeManager = manager;
        try
        {
            LocalEvents.RaisePlayerDied();
            Run(0.3);
            Assert.Equal(0.35f, VignetteOf(manager).Intensity.Value);
            LocalEvents.RaiseManualOberverModeEnter();
            Run(0.35);
            Assert.False(VignetteOf(manager).Active);
        }
        finally
        {
            // The events the handler answers to are static, so it is destroyed and a frame is run
            // even after a failed assertion, to keep it from reacting in later tests.
            _world.Destroy(handler.Owner);
            _world.Step(Frame);
        }
    }

    /// <summary>
    /// Blended values carry rounding errors, so the half-way point is compared by distance, while
    /// finished effects are compared exactly.
    /// </summary>
    private static void AssertClose(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
