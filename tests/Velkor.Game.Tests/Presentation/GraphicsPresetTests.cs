/*
 * Starts the menu's graphics object in a fresh world and checks which preset is applied, stored
 * and announced, and which render scale comes out. The nested Rig swaps in a counting store, sets
 * the screen size and listens to OnQualityModeChanged before Start adds the switcher and steps one
 * frame. URPAssetSwitcher and LocalStore hold static state, so Rig resets or restores it on both
 * sides of a test. The scale tests then change the preset or the screen size and read the scale
 * again.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.Storage;
using Velkor.Engine.Time;
using Velkor.Game.Tests.Core;

namespace Velkor.Game.Tests.Presentation;

/// <summary>The graphics presets: which one a start applies, what is stored and told, and the render scale they lead to.</summary>
public sealed class GraphicsPresetTests
{
    /// <summary>The menu's graphics object in a fresh world and store; forgets the run's preset before and after.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so error checking is already on and
        /// the earlier store is remembered before anything is replaced.
        /// </summary>
        private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();
        private readonly IKeyValueStore _previous = LocalStore.Current;

        public Rig(int width = 1920, int height = 1080, Action<IKeyValueStore>? stored = null)
        {
            URPAssetSwitcher.ResetForTests();
            // Stored values are written before the store becomes current and before any switcher
            // starts, so the start reads them as left by an earlier run.
            stored?.Invoke(Store);
            LocalStore.Current = Store;
            World.GetSystem<RenderSettings>().SetScreenSize(width, height);
            URPAssetSwitcher.OnQualityModeChanged += Heard.Add;
        }

        public World World { get; } = new(new ManualTimeSource());

        public CountingStore Store { get; } = new();

        public List<bool> Heard { get; } = [];

        public QualityPresets Presets => World.GetSystem<QualityPresets>();

        public GraphicsSettings Graphics => World.GraphicsSettings();

        public URPAssetSwitcher Start()
        {
            var switcher = FrontEndServices.AddGraphics(World);
            World.Step(0.02);
            return switcher;
        }

        public void Dispose()
        {
            // The using block disposes the error check last, so errors logged while the world is
            // torn down still count.
            using (_errors)
            {
                // This method group makes a new delegate, but it equals the one added because the
                // target list and the method are the same, so the removal works.
                URPAssetSwitcher.OnQualityModeChanged -= Heard.Add;
                World.Dispose();
                URPAssetSwitcher.ResetForTests();
                LocalStore.Current = _previous;
            }
        }
    }

    [Fact]
    public void The_first_start_applies_Balanced_stores_it_clears_the_first_run_flag_and_tells_it_twice()
    {
        using var rig = new Rig();
        rig.Start();

        Assert.Same(rig.Presets.Balanced, rig.Graphics.Current);
        Assert.Equal("Balanced", URPAssetSwitcher.CurrentQualityLevel);
        Assert.Equal("Balanced", rig.Store.GetString(URPAssetSwitcher.QualityKey));
        Assert.Equal(0, rig.Store.GetInt(URPAssetSwitcher.FirstRunKey, 1));
        Assert.Equal([true, true], rig.Heard);
    }

    [Theory]
    [InlineData("Performant", "Performant")]
    [InlineData("performant", "Balanced")]
    [InlineData("Balanced", "Balanced")]
    [InlineData("Ultra", "Balanced")]
    public void A_later_start_applies_the_stored_preset_only_when_it_is_exactly_Performant(string stored, string applied)
    {
        using var rig = new Rig(stored: store =>
        {
            // With the first-run flag at 0 the stored name decides. The comparison is
            // case-sensitive, so "performant" falls back to Balanced, and the fallback is written
            // over the stored name.
            store.SetInt(URPAssetSwitcher.FirstRunKey, 0);
            store.SetString(URPAssetSwitcher.QualityKey, stored);
        });
        rig.Start();

        Assert.Equal(applied, URPAssetSwitcher.CurrentQualityLevel);
        Assert.Equal(applied, rig.Graphics.Current!.Name);
        Assert.Equal(applied, rig.Store.GetString(URPAssetSwitcher.QualityKey));
    }

    [Fact]
    public void A_missing_preset_is_not_applied_nor_stored_and_the_start_tells_the_level_applied_before()
    {
        using var rig = new Rig(stored: store =>
        {
            store.SetInt(URPAssetSwitcher.FirstRunKey, 0);
            store.SetString(URPAssetSwitcher.QualityKey, "Performant");
        });
        var obj = rig.World.CreateObject("Graphics");
        // Only balancedPreset is assigned here, instead of going through Start, so the stored
        // Performant has no preset to apply.
        obj.AddComponent<URPAssetSwitcher>().balancedPreset = rig.Presets.Balanced;
        rig.World.Step(0.02);

        Assert.Null(rig.Graphics.Current);
        Assert.Null(URPAssetSwitcher.CurrentQualityLevel);
        Assert.Equal([false], rig.Heard);
        Assert.Equal(0, rig.Store.Saves);
    }

    [Theory]
    [InlineData(2400, 1080, true, 0.6667f)]
    [InlineData(2400, 1080, false, 0.5f)]
    [InlineData(1280, 720, true, 1f)]
    [InlineData(1280, 720, false, 0.6667f)]
    [InlineData(800, 480, true, 1f)]
    [InlineData(800, 480, false, 1f)]
    [InlineData(1080, 2400, true, 0.6667f)]
    [InlineData(3840, 2160, true, 0.5f)]
    public void The_render_scale_keeps_the_short_side_near_the_presets_target(int width, int height, bool balanced, float scale)
    {
        // The rows fit a target of 720 for Balanced and 480 for Performant, divided by the short
        // side and held between 0.5 and 1. So 2400 × 1080 gives 720 / 1080 ≈ 0.667, while 480 /
        // 1080 ≈ 0.444 is raised to 0.5, and 720 / 480 is cut to 1.
        using var rig = new Rig(width, height);
        var switcher = rig.Start();
        if (!balanced) switcher.SetPerformant();

        Assert.Equal(scale, rig.Graphics.EffectiveRenderScale, 3);
        Assert.Equal(scale, AutoResolutionManager.ScaleFor(width, height, balanced, 0.5f), 3);
    }

    [Fact]
    public void The_render_scale_follows_each_preset_change_and_each_window_resize()
    {
        using var rig = new Rig(1280, 720);
        var switcher = rig.Start();
        Assert.Equal(1f, rig.Presets.Balanced.RenderScale);

        switcher.SetPerformant();
        Assert.Equal(0.667f, rig.Presets.Performant.RenderScale, 3);

        // No step follows the resize, so the new scale must be written to the active preset during
        // the call itself.
        rig.World.GetSystem<RenderSettings>().SetScreenSize(2400, 1080);
        Assert.Equal(0.5f, rig.Presets.Performant.RenderScale, 3);

        switcher.SetBalanced();
        Assert.Equal(0.667f, rig.Presets.Balanced.RenderScale, 3);
        rig.World.GetSystem<RenderSettings>().SetScreenSize(1280, 720);
        Assert.Equal(1f, rig.Graphics.EffectiveRenderScale);
    }

    [Fact]
    public void Before_any_preset_the_scale_goes_to_the_buffers_at_the_low_target()
    {
        using var rig = new Rig(1280, 720);
        rig.World.CreateObject("Scale").AddComponent<AutoResolutionManager>();

        Assert.Null(rig.Graphics.Current);
        // With no preset to carry the scale, it goes to the width and height of the buffers: 480 /
        // 720 ≈ 0.667, the Performant figure.
        Assert.Equal((0.667f, 0.667f), (MathF.Round(rig.Graphics.BufferWidthScale, 3), MathF.Round(rig.Graphics.BufferHeightScale, 3)));
    }
}
