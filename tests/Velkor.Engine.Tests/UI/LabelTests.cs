/*
 * Checks how a Label turns text, font size, alignment and overflow into positioned lines and runs.
 * Each test builds its own UiFixture, gives a label a known size and reads GetLayout straight
 * after setting properties, with no frame in between. Expected positions count from the centre of
 * the rectangle with y upwards, and widths rest on 0.55 of the font size per character.
 */
using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class LabelTests
{
    [Fact]
    public void Words_wrap_at_the_rectangle_width_and_lines_are_aligned_in_it()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // 10 px font: 5.5 px per character, 12 px per line; "hello" is 27.5 wide.
        var label = f.Add<Label>(f.Box(canvas, "label", Vector2.Zero, new(40, 100)));
        label.FontSize = 10;
        label.Text = "hello world";
        label.Alignment = UIAlignment.Center;

        var layout = label.GetLayout();

        Assert.Equal(["hello", "world"], layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Run.Text))));
        Assert.Equal(-20 + (40 - 27.5f) / 2, layout.Lines[0].X, 4);
        // Two lines of 12 make a 24 px block; centred in the rectangle it starts 12 above the
        // middle, which puts the second line's top at 0.
        Assert.Equal(12, layout.Lines[0].Top, 4);
        Assert.Equal(0, layout.Lines[1].Top, 4);
    }

    [Fact]
    public void A_word_longer_than_the_width_breaks_between_characters_and_truncation_drops_lines_that_do_not_fit()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // At 5.5 px a character, 22 px holds exactly four, and 24 px holds two lines, so the third
        // piece, "ij", is dropped.
        var label = f.Add<Label>(f.Box(canvas, "label", Vector2.Zero, new(22, 24)));
        label.FontSize = 10;
        label.Text = "abcdefghij";
        label.Overflow = TextOverflow.Truncate;

        var lines = label.GetLayout().Lines.Select(l => string.Concat(l.Runs.Select(r => r.Run.Text)));

        Assert.Equal(["abcd", "efgh"], lines);
    }

    [Fact]
    public void The_layout_follows_later_changes_to_the_rectangle_the_style_and_the_text()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var rect = f.Box(canvas, "label", Vector2.Zero, new(40, 100));
        var label = f.Add<Label>(rect);
        label.FontSize = 10;
        label.Text = "hello world";
        string[] Lines() => [.. label.GetLayout().Lines.Select(l => string.Concat(l.Runs.Select(r => r.Run.Text)))];
        Assert.Equal(["hello", "world"], Lines());

        // The full text is 11 * 5.5 = 60.5 wide: too much for 40 but not for 100, so it returns to
        // one line.
        rect.SizeDelta = new Vector2(100, 100);
        Assert.Equal(["hello world"], Lines());
        Assert.Equal(-50, label.GetLayout().Lines[0].X, 4);

        label.Alignment = UIAlignment.TopRight;
        Assert.Equal(50 - 60.5f, label.GetLayout().Lines[0].X, 4);

        label.FontSize = 20;
        Assert.Equal(["hello", "world"], Lines());
        // PreferredWidth is the unwrapped width, 11 characters * 11 px, though the layout has just
        // split at 100.
        Assert.Equal(121, label.PreferredWidth, 4);

        label.Text = "hi";
        Assert.Equal(["hi"], Lines());
        Assert.Equal(22, label.PreferredWidth, 4);
    }

    [Fact]
    public void Runs_keep_their_colours_and_the_rest_takes_the_label_colour_and_group_alpha()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        canvas.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = f.Add<Label>(f.Box(canvas, "label", Vector2.Zero, new(400, 50)));
        label.Color = Color.Black;
        label.Text = "<color=#FF0000>C</color> 120";

        var runs = label.GetLayout().Lines.Single().Runs;

        Assert.Equal(new Color(1, 0, 0, 0.5f), label.DrawColorOf(runs[0].Run));
        Assert.Equal(new Color(0, 0, 0, 0.5f), label.DrawColorOf(runs[1].Run));
        // The second run begins with its space, so it starts one character advance after the
        // first.
        Assert.Equal(label.FontSize * 0.55f, runs[1].X - runs[0].X, 3);
    }
}
