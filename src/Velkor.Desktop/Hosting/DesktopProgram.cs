using Velkor.Desktop.Scenes;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Time;

namespace Velkor.Desktop.Hosting;

/// <summary>
/// The program: reads the command line, opens the profile, builds the world with every known
/// scene and runs the windowed or headless loop. Exit codes: 0 done, 1 failed, 2 bad command line.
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
        var scene = options.Scene ?? SceneCatalog.DefaultScene;
        if (!SceneCatalog.Names.Contains(scene, StringComparer.Ordinal))
        {
            Console.Error.WriteLine($"Velkor: unknown scene '{scene}'; known scenes: {string.Join(", ", SceneCatalog.Names)}");
            return ExitUsage;
        }

        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            using var session = ProfileSession.Open(options.Profile);
            Log.Info($"Velkor starting: profile '{options.Profile}', scene '{scene}'{(options.Headless ? ", headless" : "")}.");
            using var world = new World(new WallClockTimeSource());
            SceneCatalog.RegisterAll(world.Scenes);
            var ok = options.Headless
                ? HeadlessLoop.Run(world, scene, options, stop.Token)
                : WindowLoop.Run(world, scene, options, stop.Token);
            return ok ? ExitOk : ExitFailed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Velkor: {e.Message}");
            return ExitFailed;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}
