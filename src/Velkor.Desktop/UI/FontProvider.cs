using System.Diagnostics;
using Raylib_cs;
using Velkor.Engine.Logging;

namespace Velkor.Desktop.UI;

/// <summary>
/// The fonts labels are drawn with: the system's sans-serif TrueType font found through
/// fontconfig (and its bold face when there is one), or Raylib's built-in font when none is found.
/// </summary>
public sealed class FontProvider : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; big enough to stay crisp on large labels.</summary>
    public const int AtlasFontSize = 64;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    private FontProvider(Font regular, bool ownsRegular, Font bold, bool ownsBold, bool hasBoldFace)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
        HasBoldFace = hasBoldFace;
    }

    public Font Regular { get; }

    /// <summary>The bold face, or the regular one when there is none (then bold is drawn twice, offset).</summary>
    public Font Bold { get; }

    public bool HasBoldFace { get; }

    /// <summary>Loads the fonts; needs the window (the glyph atlas is a GPU texture).</summary>
    public static FontProvider Load()
    {
        var regularPath = FindFontFile("sans");
        if (regularPath is null || !TryLoad(regularPath, out var regular))
        {
            Log.Warning("No TrueType sans-serif font found through fontconfig; labels use Raylib's built-in font.");
            var builtIn = Raylib.GetFontDefault();
            return new FontProvider(builtIn, false, builtIn, false, false);
        }
        var boldPath = FindFontFile("sans:bold");
        if (boldPath is not null && boldPath != regularPath && TryLoad(boldPath, out var bold))
            return new FontProvider(regular, true, bold, true, true);
        return new FontProvider(regular, true, regular, false, false);
    }

    /// <summary>The font file fontconfig picks for a pattern, or null when fc-match is missing or answers nothing usable.</summary>
    public static string? FindFontFile(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) return null;
            return process.ExitCode == 0 && output.Length > 0 && File.Exists(output) && IsTrueType(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_ownsBold) Raylib.UnloadFont(Bold);
        if (_ownsRegular) Raylib.UnloadFont(Regular);
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static bool TryLoad(string path, out Font font)
    {
        var codepoints = Codepoints();
        font = Raylib.LoadFontEx(path, AtlasFontSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A: the letters of player names in European languages.</summary>
    private static int[] Codepoints() => [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 224)];
}
