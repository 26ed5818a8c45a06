/*
 * Checks how RichTextParser splits marked-up text into runs and which tags it understands.
 * Describe flattens the runs into one string, so a row can state text, colour, weight and split
 * points together. A tag that is not understood must come out as plain text.
 */
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>Runs as "text{style}" joined by "|", the style listing colour (#RRGGBBAA) and "b".</summary>
    private static string Describe(IReadOnlyList<TextRun> runs) => string.Join("|", runs.Select(run =>
    {
        // A run without its own colour lists none. Rounding comes before the cast because a
        // channel held as a fraction may come back just under its whole number and be cut to one
        // less.
        var style = new List<string>();
        if (run.Color is { } c)
            style.Add($"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}");
        if (run.Bold) style.Add("b");
        return style.Count == 0 ? run.Text : $"{run.Text}{{{string.Join(",", style)}}}";
    }));

    /// <summary>
    /// Closing a tag returns to the enclosing style, an unclosed one lasts to the end, and six
    /// digits mean full alpha. Colour names, five digits, unknown tags and stray closings stay in
    /// the text, as do all tags when rich is false.
    /// </summary>
    [Theory]
    [InlineData("plain text", true, "plain text")]
    [InlineData("<color=#FF0000>red</color> rest", true, "red{#FF0000FF}| rest")]
    [InlineData("<color=#FF000080>half</color>", true, "half{#FF000080}")]
    [InlineData("a <b>bold</b> b", true, "a |bold{b}| b")]
    [InlineData("<B>upper</B>", true, "upper{b}")]
    [InlineData("<b>a<color=#00FF00>b</color>c</b>", true, "a{b}|b{#00FF00FF,b}|c{b}")]
    [InlineData("<color=#0000FF>x<color=#FFFFFF>y</color>z</color>", true, "x{#0000FFFF}|y{#FFFFFFFF}|z{#0000FFFF}")]
    [InlineData("<color=#0000FF>runs to the end", true, "runs to the end{#0000FFFF}")]
    [InlineData("x<b>y", true, "x|y{b}")]
    [InlineData("<color=red>x</color>", true, "<color=red>x</color>")]
    [InlineData("<color=#12345>x", true, "<color=#12345>x")]
    [InlineData("<i>x</i>", true, "<i>x</i>")]
    [InlineData("</b>stray", true, "</b>stray")]
    [InlineData("5 < 6 and 7 > 2", true, "5 < 6 and 7 > 2")]
    [InlineData("a <<b>c", true, "a <|c{b}")]
    [InlineData("<b>typed by a player</b>", false, "<b>typed by a player</b>")]
    [InlineData("", true, "")]
    public void Text_is_split_into_styled_runs(string text, bool rich, string expected)
    {
        Assert.Equal(expected, Describe(RichTextParser.Parse(text, rich)));
    }

    [Fact]
    public void Visible_text_drops_only_the_understood_tags()
    {
        Assert.Equal("C 120 <i>!", RichTextParser.VisibleText("<color=#A7FF00>C</color> <color=#FFFFFF>120</color> <i>!"));
    }
}
