using Velkor.Desktop.Rendering;
using Velkor.Desktop.Scenes;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Time;
using Velkor.Hosting;

namespace Velkor.Desktop.Hosting;

/// <summary>
/// The program: reads the command line, opens the profile, chooses the server (starting the
/// embedded service when nobody named one and none runs here), builds the world and runs the
/// game, or a development scene, in the windowed or headless loop. SIGINT and SIGTERM end the
/// loop; then the game leaves, the service tells its players and stops, and the profile is saved.
/// Exit codes: 0 done (also when stopped by a signal), 1 failed, 2 bad command line.
/// </summary>
public static class DesktopProgram
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Run(IReadOnlyList<string> args)
    {
        var parsed = OptionParser.Parse(args);
        if (parsed.HelpRequested)
        {
            Console.Out.WriteLine(OptionParser.Usage);
            return ExitOk;
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"Velkor: {parsed.Error}");
            Console.Error.WriteLine(OptionParser.Usage);
            return ExitUsage;
        }
        if (options.Scene is { } scene && !SceneCatalog.Names.Contains(scene, StringComparer.Ordinal))
        {
            Console.Error.WriteLine($"Velkor: unknown scene '{scene}'; known scenes: {string.Join(", ", SceneCatalog.Names)}");
            return ExitUsage;
        }

        using var signals = new StopSignals();
        try
        {
            using var profile = ProfileSession.Open(options.Profile);
            var what = options.Scene is null ? "the game" : $"scene '{options.Scene}'";
            Log.Info($"Velkor starting: profile '{options.Profile}', {what}{(options.Headless ? ", headless" : "")}.");
            options = options with { ScreenshotFolder = Path.Combine(profile.Paths.Folder, Screenshot.FolderName) };
            var ports = ServicePorts.FromEnvironment(Environment.GetEnvironmentVariable);
            var servers = options.Scene is null ? ServerChoice.Resolve(options, profile.Paths.Folder, ports) : null;
            // Declared first, so the service stops only after the game has left it.
            using var service = servers is { UsesLocalService: true } ? EmbeddedService.Start(ports) : null;
            using var world = new World(new WallClockTimeSource());
            using IPlaySession session = servers is null
                ? new DevSceneSession(options.Scene!)
                : new GameSession(GameSession.OptionsFor(servers, profile.Store, profile.Paths));
            var ok = options.Headless
                ? HeadlessLoop.Run(world, session, options, signals.Token)
                : WindowLoop.Run(world, session, options, signals.Token);
            return ok ? ExitOk : ExitFailed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Velkor: {e.Message}");
            return ExitFailed;
        }
    }
}
