namespace Velkor.Engine.UI;

/// <summary>One styled piece of a laid-out line; <see cref="X"/> is in the label rectangle's space.</summary>
public readonly record struct PlacedRun(TextRun Run, float X, float Width);

/// <summary>A laid-out line: its pieces left to right, the y of its top edge (UI space, y up), its width and height.</summary>
public sealed record TextLine(IReadOnlyList<PlacedRun> Runs, float X, float Top, float Width, float Height);

/// <summary>
/// Lines of styled runs. Lines break at "\n" and, when wrapping, before the word that would
/// cross the width (a word longer than the width is broken between characters); the space at a
/// wrap point is dropped.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(IReadOnlyList<TextLine> lines, float width, float height)
    {
        Lines = lines;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The widest line.</summary>
    public float Width { get; }

    /// <summary>All lines, including any cut off by truncation.</summary>
    public float Height { get; }

    /// <summary>Lays runs out at the top-left of a zero origin; <paramref name="maxWidth"/> applies only when wrapping.</summary>
    public static TextLayout Create(IReadOnlyList<TextRun> runs, ITextMeasurer measurer, float fontSize, bool wrap, float maxWidth)
    {
        var chars = new RunText(runs);
        var ranges = BreakLines(chars, runs, measurer, fontSize, wrap && maxWidth > 0, maxWidth);
        var lineHeight = measurer.LineHeight(fontSize);
        var lines = new List<TextLine>(ranges.Count);
        var widest = 0f;
        for (var l = 0; l < ranges.Count; l++)
        {
            var (start, end) = ranges[l];
            var pieces = Pieces(chars, runs, start, end, measurer, fontSize);
            var width = pieces.Count == 0 ? 0 : pieces[^1].X + pieces[^1].Width;
            widest = Math.Max(widest, width);
            lines.Add(new TextLine(pieces, 0, -l * lineHeight, width, lineHeight));
        }
        return new TextLayout(lines, widest, ranges.Count * lineHeight);
    }

    /// <summary>The same lines placed in a rectangle by alignment; with <paramref name="truncate"/> only the lines that fit are kept.</summary>
    public TextLayout PlaceIn(UIRect rect, UIAlignment alignment, bool truncate)
    {
        var top = rect.Y + Height + (rect.Height - Height) * alignment.VerticalFraction();
        var placed = new List<TextLine>(Lines.Count);
        foreach (var line in Lines)
        {
            var lineTop = top + line.Top;
            if (truncate && (lineTop - line.Height < rect.Y - 1e-3f || lineTop > rect.YMax + 1e-3f)) continue;
            var x = rect.X + (rect.Width - line.Width) * alignment.HorizontalFraction();
            var runs = line.Runs.Select(p => p with { X = p.X + x }).ToList();
            placed.Add(line with { Runs = runs, X = x, Top = lineTop });
        }
        return new TextLayout(placed, Width, Height);
    }

    private static List<(int Start, int End)> BreakLines(
        RunText chars, IReadOnlyList<TextRun> runs, ITextMeasurer measurer, float fontSize, bool wrap, float maxWidth)
    {
        var lines = new List<(int, int)>();
        var start = 0;
        var lastSpace = -1;
        for (var i = 0; i < chars.Length; i++)
        {
            var ch = chars.Text[i];
            if (ch == '\n')
            {
                lines.Add((start, i));
                start = i + 1;
                lastSpace = -1;
                continue;
            }
            if (wrap && i > start && Measure(chars, runs, start, i + 1, measurer, fontSize) > maxWidth)
            {
                if (ch == ' ')
                {
                    lines.Add((start, i));
                    start = i + 1;
                    lastSpace = -1;
                    continue;
                }
                if (lastSpace >= start)
                {
                    lines.Add((start, lastSpace));
                    start = lastSpace + 1;
                }
                else
                {
                    lines.Add((start, i));
                    start = i;
                }
                lastSpace = -1;
            }
            if (ch == ' ') lastSpace = i;
        }
        lines.Add((start, chars.Length));
        return lines;
    }

    /// <summary>The width of characters start..end, measured run by run without building pieces (line breaking asks for every prefix).</summary>
    private static float Measure(RunText chars, IReadOnlyList<TextRun> runs, int start, int end, ITextMeasurer measurer, float fontSize)
    {
        var width = 0f;
        for (var i = start; i < end;)
        {
            var j = chars.RunEnd(i, end);
            width += measurer.MeasureWidth(chars.Text.AsSpan(i, j - i), fontSize, runs[chars.RunOf[i]].Bold);
            i = j;
        }
        return width;
    }

    private static List<PlacedRun> Pieces(RunText chars, IReadOnlyList<TextRun> runs, int start, int end, ITextMeasurer measurer, float fontSize)
    {
        var pieces = new List<PlacedRun>();
        var x = 0f;
        for (var i = start; i < end;)
        {
            var j = chars.RunEnd(i, end);
            var run = runs[chars.RunOf[i]];
            var text = chars.Text.Substring(i, j - i);
            var width = measurer.MeasureWidth(text, fontSize, run.Bold);
            pieces.Add(new PlacedRun(run with { Text = text }, x, width));
            x += width;
            i = j;
        }
        return pieces;
    }

    /// <summary>The runs' characters as one string, with the run each character comes from.</summary>
    private sealed class RunText
    {
        public RunText(IReadOnlyList<TextRun> runs)
        {
            Text = string.Concat(runs.Select(r => r.Text));
            RunOf = new int[Text.Length];
            var at = 0;
            for (var r = 0; r < runs.Count; r++)
            {
                Array.Fill(RunOf, r, at, runs[r].Text.Length);
                at += runs[r].Text.Length;
            }
        }

        public string Text { get; }

        public int[] RunOf { get; }

        public int Length => Text.Length;

        /// <summary>Where the run holding character <paramref name="i"/> ends, at most <paramref name="end"/>.</summary>
        public int RunEnd(int i, int end)
        {
            var j = i;
            while (j < end && RunOf[j] == RunOf[i]) j++;
            return j;
        }
    }
}
