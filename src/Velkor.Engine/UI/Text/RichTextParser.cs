using System.Text;
using Velkor.Engine.Mathematics;

namespace Velkor.Engine.UI;

/// <summary>
/// Splits label text into styled runs. Understood tags: <c>&lt;b&gt;</c> … <c>&lt;/b&gt;</c> and
/// <c>&lt;color=#RRGGBB&gt;</c> or <c>&lt;color=#RRGGBBAA&gt;</c> … <c>&lt;/color&gt;</c>, nested
/// in any order, tag names in any case. A tag left open runs to the end. Anything else that looks
/// like a tag (unknown names, bad colours, a closing tag with nothing open, a "&lt;" without "&gt;")
/// is shown as it stands. In plain mode every character is shown literally.
/// </summary>
public static class RichTextParser
{
    public static IReadOnlyList<TextRun> Parse(string? text, bool richText = true)
    {
        if (string.IsNullOrEmpty(text)) return [];
        if (!richText) return [new TextRun(text, null, false)];

        var runs = new List<TextRun>();
        var current = new StringBuilder();
        var colors = new Stack<Color>();
        var boldDepth = 0;

        void Flush()
        {
            if (current.Length == 0) return;
            var run = new TextRun(current.ToString(), colors.Count > 0 ? colors.Peek() : null, boldDepth > 0);
            current.Clear();
            if (runs.Count > 0 && runs[^1].Color == run.Color && runs[^1].Bold == run.Bold)
                runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            else runs.Add(run);
        }

        var i = 0;
        while (i < text.Length)
        {
            var close = text[i] == '<' ? FindTagEnd(text, i) : -1;
            if (close < 0)
            {
                current.Append(text[i++]);
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (TryApply(tag, colors, ref boldDepth, Flush)) i = close + 1;
            else current.Append(text[i++]);
        }
        Flush();
        return runs;
    }

    /// <summary>The text a reader sees, tags removed as <see cref="Parse"/> removes them.</summary>
    public static string VisibleText(string? text, bool richText = true)
    {
        var runs = Parse(text, richText);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    private static int FindTagEnd(string text, int open)
    {
        for (var j = open + 1; j < text.Length; j++)
        {
            if (text[j] == '>') return j;
            if (text[j] == '<') return -1;
        }
        return -1;
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<Color> colors, ref int boldDepth, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            boldDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (boldDepth == 0) return false;
            flush();
            boldDepth--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            flush();
            colors.Pop();
            return true;
        }
        const string colorPrefix = "color=";
        if (tag.StartsWith(colorPrefix, StringComparison.OrdinalIgnoreCase)
            && Color.TryParseHtml(tag[colorPrefix.Length..].ToString(), out var color))
        {
            flush();
            colors.Push(color);
            return true;
        }
        return false;
    }
}
