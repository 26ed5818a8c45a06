using System.Globalization;
using System.Text;

namespace Velkor;

/// <summary>
/// Names that other clients chose, made fit for a label: control characters go (they would
/// break the line), and a name longer than a valid nickname is cut, whole characters only, with
/// an ellipsis. Labels that show such names also have rich text off, so tags show as typed.
/// </summary>
public static class PlayerNames
{
    /// <summary>The longest nickname the first-run screen accepts.</summary>
    public const int MaxLength = 16;

    // ASCII: the label fonts carry Latin letters, not the typographic ellipsis.
    public const string Ellipsis = "...";

    public static string ForDisplay(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var kept = new StringBuilder(name.Length);
        foreach (var c in name)
            if (!char.IsControl(c)) kept.Append(c);

        var text = kept.ToString();
        var info = new StringInfo(text);
        return info.LengthInTextElements <= MaxLength ? text : info.SubstringByTextElements(0, MaxLength) + Ellipsis;
    }
}
