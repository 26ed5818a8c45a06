/*
 * Checks the UI tween extensions end to end: four tweens of different lengths run on one panel,
 * and world steps drive them to their ends.
 */
using System.Numerics;
using Velkor.Engine.Tweening;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class UITweenTests
{
    [Fact]
    public void Group_alpha_anchored_x_fill_and_spacing_tween_to_their_ends()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = f.Box(canvas, "panel", new Vector2(0, 40), new(100, 100));
        var group = f.Add<CanvasGroup>(panel);
        group.Alpha = 0;
        var image = f.Add<Image>(panel);
        image.FillAmount = 0;
        var row = f.Add<HorizontalLayoutGroup>(panel);
        row.Spacing = -2376;

        // Linear easing makes the midpoint predictable: 0.15 s of a 0.3 s tween gives an alpha of
        // 0.5.
        group.TweenAlpha(1, 0.3f).SetEasing(Easing.Linear);
        panel.TweenAnchoredX(961, 0.5f);
        image.TweenFillAmount(1, 0.2f);
        row.TweenSpacing(-1793.6f, 0.3f);
        f.World.Step(0.15);
        var halfway = group.Alpha;
        // Together with the first step, 0.15 + 3 × 0.2 = 0.75 s have passed, more than the longest
        // tween's 0.5 s.
        f.World.Step(0.2, 3);

        Assert.Equal(0.5f, halfway, 3);
        Assert.Equal(1, group.Alpha);
        Assert.Equal(new Vector2(961, 40), panel.AnchoredPosition);
        Assert.Equal(1, image.FillAmount);
        Assert.Equal(-1793.6f, row.Spacing, 3);
    }
}
