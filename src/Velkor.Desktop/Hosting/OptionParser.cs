/*
 * Turns command-line arguments into a DesktopOptions record, or into a result that carries a
 * message or a help request. Parse walks the arguments from left to right, replacing an immutable
 * options value as it goes, and stops at the first problem, which Fail wraps as an error. Formats
 * with rules of their own go to helpers: TryParseSize here, and ProfilePaths, ServerEndpoint and
 * WebAddress elsewhere. Rules that join two options are checked once the walk is over. Nothing is
 * opened, created or fetched here, so a valid result says only that the texts are well formed.
 */
using System.Globalization;
using Velkor.Engine.Application;
using Velkor.Engine.Storage;

namespace Velkor.Desktop.Hosting;

/// <summary>The outcome of reading the command line: options, a request for help, or an error to report.</summary>
public sealed record OptionParseResult(DesktopOptions? Options, string? Error, bool HelpRequested = false)
{
    /// <summary>
    /// A help request is not a success either: both Options and Error are null then, so a caller
    /// must look at HelpRequested before it reports Error.
    /// </summary>
    public bool IsSuccess => Options is not null;
}

/// <summary>Reads the desktop program's command line. Every problem is a message, never an exception.</summary>
public static class OptionParser
{
    /// <summary>
    /// Both limits are inclusive and hold for width and height separately; the error message for
    /// --window quotes them, so it follows a change here.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    public const string Usage =
        """
        Usage: Velkor.Desktop [options]
          --window WxH        window size in pixels (default 1280x720)
          --profile NAME      store settings and logs under this profile (letters, digits, '-', '_')
          --headless          run without a window or audio device
          --frames N          run N frames, then exit
          --screenshot PATH   with --frames: save a PNG of the window after the last frame
          --scene NAME        open this development scene instead of the game
          --server HOST:PORT  use this service for every region (default: the profile's
                              servers.json, else 127.0.0.1:27015, started here when none answers)
          --config-url URL    fetch the remote configuration from this http or https address
                              (default http://HOST:27016/config, HOST being the server's)
          --help              show this text
        Keys:
          F12                 save a PNG of the window in the profile's screenshots folder
        Environment:
          VELKOR_SERVICE_PORT the local service's UDP port instead of 27015; its configuration
                              is served over HTTP on the next port
        """;

    /// <summary>
    /// An option given twice keeps its last value, because each match replaces the property. For
    /// example, --frames 5 --frames 9 gives 9. With no arguments the result is a successful one
    /// holding the defaults of DesktopOptions.
    /// </summary>
    public static OptionParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Help ends the parse at once, so whatever follows is not checked, but a problem
            // further left is reported first: --help --bogus shows help, while --bogus --help
            // fails.
            if (name is "--help" or "-h") return new OptionParseResult(null, null, HelpRequested: true);
            if (name == "--headless")
            {
                options = options with { Headless = true };
                continue;
            }
            // This list must match the cases of the switch below. A name missing here is refused
            // as unknown before its case is reached, and a name without a case would swallow its
            // value silently. Testing the name before the value also makes a misspelt last option
            // "unknown" rather than "needs a value".
            if (name is not ("--window" or "--profile" or "--frames" or "--screenshot" or "--scene" or "--server" or "--config-url"))
                return Fail($"unknown option '{name}'");
            if (i + 1 >= args.Count) return Fail($"{name} needs a value");
            // The next argument is taken as the value whatever it looks like, even with leading
            // dashes, and advancing i keeps the loop from reading it again as an option.
            var value = args[++i];
            switch (name)
            {
                case "--window":
                    if (!TryParseSize(value, out var width, out var height))
                        return Fail($"--window needs WIDTHxHEIGHT with sides from {MinWindowSide} to {MaxWindowSide}, not '{value}'");
                    options = options with { WindowWidth = width, WindowHeight = height };
                    break;
                case "--profile":
                    if (!ProfilePaths.IsValidProfileName(value))
                        return Fail($"invalid profile name '{value}': use 1 to {ProfilePaths.MaxProfileNameLength} ASCII letters, digits, '-' or '_'");
                    options = options with { Profile = value };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits alone, so "-5", "+5", " 5" and "1,000" fail,
                    // as does a number too large for int. That leaves 0 as the value the second
                    // test has to catch.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return Fail($"--frames needs a whole number of at least 1, not '{value}'");
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot writes PNG files: the path must end in .png, not '{value}'");
                    options = options with { ScreenshotPath = value };
                    break;
                case "--scene":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--scene needs a scene name");
                    options = options with { Scene = value };
                    break;
                case "--server":
                    if (!ServerEndpoint.TryParse(value, out var server))
                        return Fail($"--server needs HOST:PORT, a host name or IP address and a port from 1 to 65535, not '{value}'");
                    options = options with { Server = server };
                    break;
                case "--config-url":
                    if (!WebAddress.TryParse(value, out var address))
                        return Fail($"--config-url needs an absolute http or https address, not '{value}'");
                    options = options with { ConfigAddress = address };
                    break;
            }
        }
        // These checks wait until the loop has ended so that the order of options does not matter:
        // --screenshot a.png --frames 3 is as good as the reverse.
        if (options.ScreenshotPath is not null && options.Frames is null) return Fail("--screenshot needs --frames N");
        if (options.ScreenshotPath is not null && options.Headless) return Fail("--screenshot needs a window; it cannot be used with --headless");
        return new OptionParseResult(options, null);
    }

    private static OptionParseResult Fail(string error) => new(null, error);

    /// <summary>
    /// Splits at either case of x and needs exactly two parts: "1280x720" gives 1280 and 720, while
    /// "1280", "1280x" and "1280x720x2" fail. The out values may hold a partly read size on
    /// failure, so use them only when the result is true.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        // The && chain can stop before either number is parsed, so both out parameters need a
        // value first.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
