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
        var chars = new List<(char Ch, int Run)>();
        for (var r = 0; r < runs.Count; r++)
            foreach (var ch in runs[r].Text) chars.Add((ch, r));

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
        List<(char Ch, int Run)> chars, IReadOnlyList<TextRun> runs, ITextMeasurer measurer, float fontSize, bool wrap, float maxWidth)
    {
        var lines = new List<(int, int)>();
        var start = 0;
        var lastSpace = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var ch = chars[i].Ch;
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
        lines.Add((start, chars.Count));
        return lines;
    }

    private static float Measure(List<(char Ch, int Run)> chars, IReadOnlyList<TextRun> runs, int start, int end, ITextMeasurer measurer, float fontSize)
    {
        var pieces = Pieces(chars, runs, start, end, measurer, fontSize);
        return pieces.Count == 0 ? 0 : pieces[^1].X + pieces[^1].Width;
    }

    private static List<PlacedRun> Pieces(List<(char Ch, int Run)> chars, IReadOnlyList<TextRun> runs, int start, int end, ITextMeasurer measurer, float fontSize)
    {
        var pieces = new List<PlacedRun>();
        var x = 0f;
        var i = start;
        while (i < end)
        {
            var run = chars[i].Run;
            var j = i;
            while (j < end && chars[j].Run == run) j++;
            var text = new string(chars.GetRange(i, j - i).Select(c => c.Ch).ToArray());
            var width = measurer.MeasureWidth(text, fontSize, runs[run].Bold);
            pieces.Add(new PlacedRun(runs[run] with { Text = text }, x, width));
            x += width;
            i = j;
        }
        return pieces;
    }
}
