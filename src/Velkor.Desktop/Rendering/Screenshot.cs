using Raylib_cs;
using Velkor.Engine.Logging;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// Saves the window as a PNG at any path. Raylib's own screenshot call writes only by file name
/// under the working directory, so the screen is read into an image and that image exported.
/// </summary>
public static class Screenshot
{
    /// <summary>The profile's folder for the screenshots taken with F12.</summary>
    public const string FolderName = "screenshots";

    /// <summary>The next free name in <paramref name="folder"/>: velkor-0001.png, velkor-0002.png, and so on.</summary>
    public static string NextPath(string folder)
    {
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, $"velkor-{n:D4}.png");
            if (!File.Exists(path)) return path;
        }
    }

    /// <summary>Call before the frame is presented, after everything is drawn.</summary>
    public static bool Save(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (folder is not null) Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, fullPath))
            {
                Log.Info($"Saved a screenshot to '{fullPath}'.");
                return true;
            }
            Log.Error($"Could not write the screenshot to '{fullPath}'.");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
