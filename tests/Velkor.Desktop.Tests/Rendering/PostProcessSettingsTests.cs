/*
 * Checks how a camera's blended volumes become the numbers and feature flags for post-processing.
 * The path is the same throughout: CameraWithVolume builds a world, the test sets effects on the
 * volume's profile, PostProcessBlend.Evaluate blends them for the camera, and
 * PostProcessSettings.From turns the blend and a picture height into settings. Effects must be set
 * before Evaluate is called. IsNeutral and Features then tell whether a pass is needed and which
 * parts of it.
 */
using System.Numerics;
using Velkor.Desktop.Rendering;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Desktop.Tests.Rendering;

public class PostProcessSettingsTests
{
    [Fact]
    public void A_camera_without_volumes_needs_no_pass()
    {
        using var world = new World(new ManualTimeSource());
        var camera = world.CreateObject("Camera").AddComponent<Camera>();

        Assert.True(PostProcessSettings.From(PostProcessBlend.Evaluate(camera), 720).IsNeutral);
    }

    [Fact]
    public void Effects_at_their_defaults_need_no_pass()
    {
        var (camera, profile, world) = CameraWithVolume();
        using (world)
        {
            // The effects are present with all their parameters overridden, so a neutral result
            // has to come from the values and not from an empty profile.
            profile.Add<DepthOfField>(overrideAll: true);
            profile.Add<Vignette>(overrideAll: true);
            profile.Add<LiftGammaGain>(overrideAll: true);
            profile.Add<ShadowsMidtonesHighlights>(overrideAll: true);

            Assert.True(PostProcessSettings.From(PostProcessBlend.Evaluate(camera), 720).IsNeutral);
        }
    }

    /// <summary>
    /// The radius is focal length over aperture times a constant, for a height of 720. Half the
    /// aperture number doubles it, a height of 360 halves it, and the last row runs into the cap.
    /// </summary>
    [Theory]
    [InlineData(50f, 5.6f, 720, 50f / 5.6f * PostProcessSettings.BlurPerFocalRatio)]
    [InlineData(50f, 2.8f, 720, 50f / 2.8f * PostProcessSettings.BlurPerFocalRatio)]
    [InlineData(50f, 5.6f, 360, 50f / 5.6f * PostProcessSettings.BlurPerFocalRatio / 2)]
    [InlineData(300f, 1f, 1080, PostProcessSettings.MaxBlurRadius)]
    public void Depth_of_field_blurs_more_with_a_longer_lens_a_wider_aperture_and_a_taller_picture(float focalLength, float aperture, int height, float expected)
    {
        var (camera, profile, world) = CameraWithVolume();
        using (world)
        {
            var dof = profile.Add<DepthOfField>();
            dof.Mode.Set(DepthOfFieldMode.Gaussian);
            dof.FocalLength.Set(focalLength);
            dof.Aperture.Set(aperture);

            var settings = PostProcessSettings.From(PostProcessBlend.Evaluate(camera), height);

            Assert.Equal(expected, settings.BlurRadius, 1e-3f);
            Assert.False(settings.IsNeutral);
        }
    }

    [Fact]
    public void Depth_of_field_switched_off_does_not_blur()
    {
        var (camera, profile, world) = CameraWithVolume();
        using (world)
        {
            var dof = profile.Add<DepthOfField>();
            dof.Mode.Set(DepthOfFieldMode.Off);
            // With an aperture of 1 a small focal ratio cannot explain the zero; it has to come
            // from the mode.
            dof.Aperture.Set(1);

            Assert.Equal(0, PostProcessSettings.From(PostProcessBlend.Evaluate(camera), 720).BlurRadius);
        }
    }

    [Fact]
    public void Vignette_and_grading_follow_the_blended_volume()
    {
        // At half weight each value ends midway between its default and what the volume sets,
        // which is where the expected numbers below come from.
        var (camera, profile, world) = CameraWithVolume(weight: 0.5f);
        using (world)
        {
            var vignette = profile.Add<Vignette>();
            vignette.Intensity.Set(0.8f);
            vignette.Color.Set(new Color(1, 0, 0));
            var grading = profile.Add<LiftGammaGain>();
            grading.Gain.Set(new Vector4(2, 1, 1, 0));
            grading.Gamma.Set(new Vector4(1, 1, 2, 0));
            var tones = profile.Add<ShadowsMidtonesHighlights>();
            tones.Midtones.Set(new Vector4(1, 0.5f, 1, 0));

            var settings = PostProcessSettings.From(PostProcessBlend.Evaluate(camera), 720);

            // Intensity goes from 0 towards 0.8 and stops at 0.4; in the same way the gain's 2
            // becomes 1.5 from a default of 1, and the midtones' 0.5 becomes 0.75.
            Assert.Equal(0.4f, settings.VignetteIntensity, 1e-5f);
            Assert.Equal(new Vector3(0.5f, 0, 0), settings.VignetteColor);
            Assert.Equal(new Vector3(1.5f, 1, 1), settings.Gain);
            // Gamma is stored as its reciprocal, ready to be used as an exponent: blue blends from
            // 1 towards 2, giving 1.5, and so 1 / 1.5.
            Assert.Equal(1 / 1.5f, settings.GammaExponent.Z, 1e-5f);
            Assert.Equal(new Vector4(1, 0.75f, 1, 0), settings.Midtones);
            Assert.False(settings.IsNeutral);
        }
    }

    [Fact]
    public void Only_the_effects_that_change_the_picture_are_asked_for()
    {
        var (camera, profile, world) = CameraWithVolume();
        using (world)
        {
            profile.Add<Vignette>().Intensity.Set(0.3f);
            // Only the gain is changed, yet the flag expected for it is the one it shares with
            // lift.
            profile.Add<LiftGammaGain>().Gain.Set(new Vector4(1.2f, 1, 1, 0));
            var dof = profile.Add<DepthOfField>();
            dof.Mode.Set(DepthOfFieldMode.Gaussian);
            // The mode stays on, so the blur is left out for its tiny radius and not because it is
            // switched off.
            dof.FocalLength.Set(0.01f);

            var settings = PostProcessSettings.From(PostProcessBlend.Evaluate(camera), 720);

            // A blur under half a pixel is no blur; an untouched gamma and midtones cost nothing.
            Assert.Equal(PostProcessFeatures.Vignette | PostProcessFeatures.LiftGain, settings.Features);
        }
    }

    [Fact]
    public void A_camera_with_post_processing_off_ignores_the_volumes()
    {
        var (camera, profile, world) = CameraWithVolume();
        using (world)
        {
            // Full intensity makes sure the volume would show if the camera's switch were ignored.
            profile.Add<Vignette>().Intensity.Set(1);
            camera.PostProcessing = false;

            Assert.True(PostProcessSettings.From(PostProcessBlend.Evaluate(camera), 720).IsNeutral);
        }
    }

    /// <summary>
    /// The world is returned undisposed because the camera and the profile live in it; the caller
    /// must dispose it, and only after its last assertion.
    /// </summary>
    private static (Camera Camera, PostProcessProfile Profile, World World) CameraWithVolume(float weight = 1)
    {
        var world = new World(new ManualTimeSource());
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        var volume = world.CreateObject("Volume").AddComponent<PostProcessVolume>();
        volume.Weight = weight;
        return (camera, volume.Profile, world);
    }
}
