/*
 * Checks how post-process settings are stored in a profile and how volumes are combined into the
 * result a camera sees. The tests build cameras and volumes in a fresh world, write settings
 * through the volume's profile, then call the blend and read the effects back by type. The blend
 * starts from each effect's defaults and applies volumes from low to high priority, scaled by
 * weight. Only settings marked as overridden, on active effects, take part. The last test keeps
 * one blend object across several calls to show that nothing carries over between them.
 */
using System.Numerics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Rendering;

public sealed class PostProcessTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());

    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so
    /// volumes from one test cannot affect the blend in another.
    /// </summary>
    public void Dispose() => _world.Dispose();

    private Camera Camera() => _world.CreateObject("cam").AddComponent<Camera>();

    private PostProcessVolume Volume(float weight, float priority)
    {
        var volume = _world.CreateObject("volume").AddComponent<PostProcessVolume>();
        volume.Weight = weight;
        volume.Priority = priority;
        return volume;
    }

    [Fact]
    public void Effects_are_found_by_kind_and_one_of_each_kind_is_allowed()
    {
        var profile = new PostProcessProfile();
        Assert.False(profile.TryGet<Vignette>(out _));

        var vignette = profile.Add<Vignette>();

        Assert.True(profile.TryGet<Vignette>(out var found));
        Assert.Same(vignette, found);
        Assert.False(profile.TryGet<DepthOfField>(out _));
        // A second Add of the same kind throws instead of replacing the first, while GetOrAdd
        // hands back the instance already there.
        Assert.Throws<InvalidOperationException>(() => profile.Add<Vignette>());
        Assert.Same(vignette, profile.GetOrAdd<Vignette>());
    }

    [Fact]
    public void Parameters_keep_to_their_ranges()
    {
        var dof = new DepthOfField();

        dof.Aperture.Value = 40;
        // Read before the next write, because the second assignment overwrites it. 40 is cut to
        // the upper limit of 32, and 0.5 is raised to the lower limit of 1.
        var high = dof.Aperture.Value;
        dof.Aperture.Value = 0.5f;

        Assert.Equal(32f, high);
        Assert.Equal(1f, dof.Aperture.Value);
        Assert.Equal(LiftGammaGain.Neutral, new LiftGammaGain().Gain.Value);
    }

    [Fact]
    public void Only_overridden_settings_of_active_effects_blend_by_weight()
    {
        var camera = Camera();
        var volume = Volume(0.5f, 0);
        var vignette = volume.Profile.Add<Vignette>();
        // Set stores the value and marks it as overridden; assigning Value alone leaves the mark
        // off, so the 0.9 smoothness below must not reach the result.
        vignette.Intensity.Set(0.8f);
        vignette.Smoothness.Value = 0.9f;
        var lgg = volume.Profile.Add<LiftGammaGain>();
        // The gain is overridden, yet the inactive effect keeps it out: the blend still returns a
        // LiftGammaGain, but inactive and neutral.
        lgg.Active = false;
        lgg.Gain.Set(new Vector4(2, 2, 2, 0));

        var blended = PostProcessBlend.Evaluate(camera);

        Assert.True(blended.TryGet<Vignette>(out var v));
        Assert.True(v.Active);
        // Half weight moves intensity halfway from its default of 0 to 0.8, which gives 0.4.
        Assert.Equal(0.4f, v.Intensity.Value, 5);
        Assert.Equal(new Vignette().Smoothness.Value, v.Smoothness.Value);
        Assert.True(blended.TryGet<LiftGammaGain>(out var g));
        Assert.False(g.Active);
        Assert.Equal(LiftGammaGain.Neutral, g.Gain.Value);
    }

    [Fact]
    public void Higher_priority_volumes_blend_over_lower_ones_and_choices_switch_outright()
    {
        var camera = Camera();
        // The high-priority volume is created first, so blending in creation order would fail: the
        // low one at full weight would come last and leave 10.
        var high = Volume(0.5f, 10);
        high.Profile.Add<DepthOfField>().Aperture.Set(2f);
        var low = Volume(1f, 0);
        var lowDof = low.Profile.Add<DepthOfField>();
        lowDof.Aperture.Set(10f);
        lowDof.Mode.Set(DepthOfFieldMode.Bokeh);

        Assert.True(PostProcessBlend.Evaluate(camera).TryGet<DepthOfField>(out var dof));

        // The low volume brings the aperture to 10, then the high one goes halfway from there to
        // 2: 10 + (2 - 10) * 0.5 = 6. Only the low volume overrides the mode, so Bokeh stands.
        Assert.Equal(6f, dof.Aperture.Value, 4);
        Assert.Equal(DepthOfFieldMode.Bokeh, dof.Mode.Value);
    }

    [Fact]
    public void A_camera_without_post_processing_or_outside_a_local_volume_gets_the_defaults()
    {
        var camera = Camera();
        var local = Volume(1f, 0);
        local.IsGlobal = false;
        local.Size = new Vector3(2);
        local.Transform.Position = new Vector3(0, 0, 10);
        local.Profile.Add<Vignette>().Intensity.Set(1f);

        Assert.True(PostProcessBlend.Evaluate(camera).TryGet<Vignette>(out var outside));
        Assert.False(outside.Active);

        // The box is centred on z 10 with size 2. The camera at the origin was outside it; at 10.5
        // it is half a unit from the centre, so the volume applies in full.
        camera.Transform.Position = new Vector3(0, 0, 10.5f);
        Assert.True(PostProcessBlend.Evaluate(camera).TryGet<Vignette>(out var inside));
        Assert.Equal(1f, inside.Intensity.Value);

        // The camera stays inside the volume, so only its own switch can explain the inactive
        // effect.
        camera.PostProcessing = false;
        Assert.True(PostProcessBlend.Evaluate(camera).TryGet<Vignette>(out var off));
        Assert.False(off.Active);
    }

    [Fact]
    public void A_reused_blend_starts_from_the_defaults_every_time()
    {
        var camera = Camera();
        var volume = Volume(1f, 0);
        var vignette = volume.Profile.Add<Vignette>();
        vignette.Intensity.Set(0.7f);
        vignette.Color.Set(Engine.Mathematics.Color.White);
        var blend = new PostProcessBlend();

        Assert.True(blend.Blend(camera).TryGet<Vignette>(out var first));
        Assert.Equal(0.7f, first.Intensity.Value);
        volume.Weight = 0.5f;
        Assert.True(blend.Blend(camera).TryGet<Vignette>(out var half));
        Assert.Equal(0.35f, half.Intensity.Value, 5);
        // With no volume left, intensity 0.35 and the white colour from the earlier calls would
        // still show here if the blend did not reset its effects first.
        volume.Enabled = false;
        Assert.True(blend.Blend(camera).TryGet<Vignette>(out var none));

        var defaults = new Vignette();
        Assert.False(none.Active);
        Assert.False(none.Intensity.Override);
        Assert.Equal(defaults.Intensity.Value, none.Intensity.Value);
        Assert.Equal(defaults.Color.Value, none.Color.Value);
    }
}
