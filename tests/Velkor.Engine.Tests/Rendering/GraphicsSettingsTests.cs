/*
 * Checks that a preset clamps its render scale and that the world's graphics settings choose the
 * scale in force: that of the applied preset, or the buffer scaling when there is none.
 */
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Rendering;

public sealed class GraphicsSettingsTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0.667f, 0.667f)]
    [InlineData(0.01f, 0.1f)]
    [InlineData(5f, 2f)]
    public void Render_scale_is_kept_within_its_range(float set, float expected)
    {
        var preset = GraphicsPreset.Balanced();

        // The setter clamps instead of throwing: 0.01 is raised to 0.1 and 5 is lowered to 2.
        preset.RenderScale = set;

        Assert.Equal(expected, preset.RenderScale, 5);
    }

    [Fact]
    public void Applying_a_preset_makes_it_current_and_announces_it_once()
    {
        var settings = _world.GraphicsSettings();
        var heard = new List<string>();
        settings.CurrentChanged += p => heard.Add(p.Name);
        var balanced = GraphicsPreset.Balanced();
        balanced.RenderScale = 0.5f;

        settings.Apply(balanced);
        // Applying the preset that is already current must raise no second event, so listeners can
        // do costly work on a change.
        settings.Apply(balanced);

        Assert.Equal(["Balanced"], heard);
        Assert.Same(balanced, settings.Current);
        Assert.Equal(0.5f, settings.EffectiveRenderScale);
    }

    [Fact]
    public void Without_a_preset_the_buffer_scaling_decides()
    {
        var settings = _world.GraphicsSettings();

        settings.ResizeBuffers(0.5f, 0.5f);

        Assert.Null(settings.Current);
        Assert.Equal(0.5f, settings.EffectiveRenderScale);
    }
}
