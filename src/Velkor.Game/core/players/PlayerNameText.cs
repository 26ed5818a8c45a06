using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// How another player's name is drawn anywhere (tags, banners, results): as plain text, so its
/// markup stays letters, without control characters, and cut to the longest valid nickname, so
/// a peer that sends a long name cannot cover the screen.
/// </summary>
public static class PlayerNameText
{
    public const int MaxLength = Nickname_Validator.MaxLength;

    /// <summary>The name as it may be drawn.</summary>
    public static string Cap(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var text = string.Concat(name.Where(c => !char.IsControl(c)));
        if (text.Length <= MaxLength) return text;
        // A surrogate pair is kept whole or left out.
        var cut = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return text[..cut];
    }

    /// <summary>Shows a player's name on a label as plain, capped text.</summary>
    public static void Show(Label? label, string? name)
    {
        if (!label.IsAlive()) return;
        label.RichText = false;
        label.Text = Cap(name);
    }
}
