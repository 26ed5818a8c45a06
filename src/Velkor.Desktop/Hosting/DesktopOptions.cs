namespace Velkor.Desktop.Hosting;

/// <summary>What the command line asked for; defaults give a 1280x720 window on the default profile.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int WindowWidth { get; init; } = DefaultWidth;

    public int WindowHeight { get; init; } = DefaultHeight;

    public string Profile { get; init; } = Velkor.Engine.Storage.ProfilePaths.DefaultProfile;

    /// <summary>No window and no audio device: the same frame loop paced by the wall clock.</summary>
    public bool Headless { get; init; }

    /// <summary>Run this many frames and exit; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG file written from the window after the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where F12 saves screenshots; null saves none.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>A development scene to open instead of the game.</summary>
    public string? Scene { get; init; }

    /// <summary>The service of every region; null looks in the profile's settings, then on this machine.</summary>
    public ServerEndpoint? Server { get; init; }

    /// <summary>Where the remote configuration is fetched; null asks the chosen server.</summary>
    public Uri? ConfigAddress { get; init; }
}
