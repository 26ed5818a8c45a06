using System.Reflection;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Application;

/// <summary>
/// Facts about the running program and requests to its host: the version, the screen size the
/// host reports, opening a web address and asking to quit.
/// </summary>
public sealed class AppInfo
{
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;


    private readonly IUrlOpener _opener;

    /// <param name="versionSource">The assembly whose version is reported; the entry assembly by default.</param>
    /// <param name="opener">Where accepted addresses go; xdg-open by default.</param>
    public AppInfo(Assembly? versionSource = null, IUrlOpener? opener = null)
    {
        Version = ReadVersion(versionSource ?? Assembly.GetEntryAssembly());
        _opener = opener ?? new XdgUrlOpener();
    }

    /// <summary>The program's instance; the host replaces it at start-up with one it has configured.</summary>
    public static AppInfo Current { get; set; } = new();

    /// <summary>The informational version without any "+commit" suffix; "0.0.0" when the assembly has none.</summary>
    public string Version { get; }

    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised once, on the first <see cref="Quit"/>.</summary>
    public event Action? QuitRequested;

    /// <summary>Called by the host when its window or render target changes size.</summary>
    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Opens an absolute http or https address; anything else is refused with a warning.</summary>
    public bool OpenUrl(string? url)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            Log.Warning($"Refused to open \"{WebAddress.Printable(url)}\": only absolute http and https addresses are opened.");
            return false;
        }
        return _opener.Open(uri);
    }

    /// <summary>Asks the host to end the program; the host decides when.</summary>
    public void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        Handlers.InvokeEach(QuitRequested, h => ((Action)h)(), (_, _) => "A quit handler failed");
    }

    private static string ReadVersion(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return "0.0.0";
        var plus = informational.IndexOf('+');
        return plus >= 0 ? informational[..plus] : informational;
    }
}
