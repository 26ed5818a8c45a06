/*
 * Checks a Slider's value rules, its notifications and how the fill and handle follow it.
 * MakeSlider returns the slider with a list fed by ValueChanged, so a test sees how often
 * listeners were told and with what value. A pointer position becomes a value by its share of the
 * slider's 400 px length.
 */
using System.Numerics;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class SliderTests
{
    private static (Slider Slider, List<float> Heard) MakeSlider(UiFixture f)
    {
        var rect = f.Box(f.Canvas(), "slider", Vector2.Zero, new(400, 40));
        f.Add<Image>(rect);
        var slider = f.Add<Slider>(rect);
        var heard = new List<float>();
        slider.ValueChanged.AddListener(heard.Add);
        return (slider, heard);
    }

    /// <summary>
    /// Halves round away from zero: 7.5 gives 8 and -0.5 gives -1, where rounding to even would
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, false, 3.3f, 3.3f)]
    [InlineData(0, 10, true, 3.3f, 3)]
    [InlineData(0, 10, true, 7.5f, 8)]
    [InlineData(0, 10, false, 12, 10)]
    [InlineData(0, 10, false, -4, 0)]
    [InlineData(-1, 1, true, -0.5f, -1)]
    public void The_value_is_clamped_into_the_range_and_rounded_when_whole(float min, float max, bool whole, float set, float expected)
    {
        using var f = new UiFixture();
        var (slider, heard) = MakeSlider(f);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // The middle of the range differs from each expected value, so the assignment must notify.
        // Clearing the list drops anything the setup reported and leaves Single to count that one
        // call.
        slider.SetValueWithoutNotify((min + max) / 2);
        heard.Clear();

        slider.Value = set;

        Assert.Equal(expected, slider.Value, 5);
        Assert.Equal(expected, Assert.Single(heard), 5);
    }

    [Fact]
    public void Setting_without_notify_and_setting_the_same_value_tell_nobody()
    {
        using var f = new UiFixture();
        var (slider, heard) = MakeSlider(f);
        // The same list now listens twice, through AddListener and Bind, so one change adds two
        // entries.
        slider.ValueChanged.Bind(heard.Add);

        slider.SetValueWithoutNotify(0.5f);
        slider.Value = 0.5f;
        slider.Value = 0.75f;

        Assert.Equal(0.75f, slider.Value);
        Assert.Equal([0.75f, 0.75f], heard);
    }

    [Fact]
    public void Pressing_and_dragging_over_the_slider_sets_the_value_and_the_fill_follows()
    {
        using var f = new UiFixture();
        var (slider, heard) = MakeSlider(f);
        var fill = f.Rect(slider, "fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        f.Add<Image>(fill).RaycastTarget = false;
        slider.FillRect = fill;

        // The slider spans x 760..1160 on screen.
        f.Press(new Vector2(1060, 540));
        var afterPress = slider.Value;
        f.MoveMouse(new Vector2(860, 545));
        // Beyond the slider's left edge at 760 the drag goes on, and the value is held at the
        // minimum.
        f.MoveMouse(new Vector2(700, 545));
        f.Release(new Vector2(700, 545));

        Assert.Equal(0.75f, afterPress, 4);
        Assert.Equal(0, slider.Value);
        Assert.Equal(0.25f, heard[1], 4);
        // Y is set to 0 to leave it out of the comparison.
        Assert.Equal(Vector2.Zero, fill.AnchorMax with { Y = 0 });

        slider.WholeNumbers = true;
        slider.MaxValue = 10;
        // The same 0.75 share is now 7.5 of 10, rounded to 8, and the fill uses the rounded value.
        f.Click(new Vector2(1060, 540));
        Assert.Equal(8, slider.Value);
        Assert.Equal(new Vector2(0.8f, 1), fill.AnchorMax);
    }

    [Fact]
    public void Changing_the_direction_turns_the_fill_and_handle_at_once()
    {
        using var f = new UiFixture();
        var (slider, _) = MakeSlider(f);
        var fill = f.Rect(slider, "fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var handle = f.Rect(slider, "handle", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 0.25f;

        slider.Direction = SliderDirection.TopToBottom;

        // A value of 0.25 from the top gives the fill the upper quarter, y 0.75 to 1, and puts the
        // handle's anchors on a line at 0.75. No new value is needed to bring this about.
        Assert.Equal((new Vector2(0, 0.75f), Vector2.One), (fill.AnchorMin, fill.AnchorMax));
        Assert.Equal((new Vector2(0, 0.75f), new Vector2(1, 0.75f)), (handle.AnchorMin, handle.AnchorMax));
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        using var f = new UiFixture();
        var (slider, heard) = MakeSlider(f);
        slider.Interactable = false;

        // On an interactable slider this position would give 0.75.
        f.Click(new Vector2(1060, 540));

        Assert.Equal(0, slider.Value);
        Assert.Empty(heard);
    }
}
