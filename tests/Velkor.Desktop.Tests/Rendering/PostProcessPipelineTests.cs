/*
 * Checks how far the picture is scaled down, first from the blur radius alone and then together
 * with the render scale.
 */
using Velkor.Desktop.Rendering;

namespace Velkor.Desktop.Tests.Rendering;

public class PostProcessPipelineTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 0.5f)]
    [InlineData(6f, 0.25f)]
    [InlineData(24f, 1f / 16)]
    [InlineData(100f, 1f / 16)]
    public void A_blurred_picture_shrinks_with_its_blur_down_to_a_sixteenth(float radius, float expected) =>
        Assert.Equal(expected, PostProcessPipeline.BlurredPictureScale(radius), 1e-6f);

    /// <summary>
    /// The last row combines both factors: a radius of 6 gives 0.25, times a render scale of 2 is
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(6f, 1f, 0.25f)]
    [InlineData(6f, 2f, 0.5f)]
    public void The_picture_follows_the_render_scale_and_shrinks_only_when_blurred(float radius, float renderScale, float expected)
    {
        var settings = PostProcessSettings.Neutral with { BlurRadius = radius };

        Assert.Equal(expected, PostProcessPipeline.PictureScale(settings, renderScale), 1e-6f);
    }
}
