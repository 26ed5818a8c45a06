using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;
using Velkor.Net;
using Velkor.Networking;
using Velkor.Networking.Logging;

namespace Velkor;

/// <summary>
/// Starts and ends the real game in a world, for the desktop program and the headless test
/// client alike:
/// <code>
/// var host = GameHost.Start(world, new GameHostOptions { Store = profileStore, Endpoint = "127.0.0.1:27015" });
/// while (!host.IsQuitting &amp;&amp; running) world.RunFrame();
/// host.Shutdown();
/// </code>
/// <see cref="Start"/> installs the store and the network client, sets up the game's physics layers,
/// registers the vehicle templates and the game's scenes, and builds the main menu; <see cref="Shutdown"/> stops every network callback, tears the world
/// down, forgets the current mode and saves the store. One host per process.
/// </summary>
public sealed class GameHost : IDisposable
{
    private GameHost(World world, NetClient client)
    {
        World = world;
        Client = client;
    }

    public World World { get; }

    public NetClient Client { get; }

    /// <summary>Set once <see cref="Shutdown"/> has begun; the world must not run another frame.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Prepares <paramref name="world"/> (not started yet) and starts it on the main menu.</summary>
    public static GameHost Start(World world, GameHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new GameHostOptions();
        if (Network.IsInstalled) throw new InvalidOperationException("A game is already running in this process.");
        if (options.Store is { } store) LocalStore.Current = store;

        var settings = new ClientSettings { Endpoint = options.Endpoint, RegionEndpoints = options.RegionEndpoints };
        var client = new NetClient(options.Transport ?? new UdpClientTransport(), options.NetClock ?? new WallClock(), settings, new EngineNetLog());
        Network.Install(world, client);
        RemoteConfigSetup.Install(options.ConfigAddress, options.CacheFolder);
        RoundTimings.Current = options.RoundTimings ?? RoundTimings.Designer;
        GameLayers.Install(world);
        VehicleTemplates.Register(world, VehicleCatalogue.Shipped);
        GameScenes.Register(world);
        // Built before the first scene, so every sound is routed from the start.
        world.GetSystem<GameMixers>();

        var host = new GameHost(world, client);
        world.Start(GameScenes.MainMenu, [typeof(GameHost).Assembly, .. options.HookAssemblies]);
        return host;
    }

    /// <summary>Ends the game: no network callback runs any more, then the world is torn down and the store saved.</summary>
    public void Shutdown()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        if (!World.IsDisposed) NetworkSession.Of(World).Quit();
        World.Dispose();
        GameModeManager.Shutdown();
        RoundTimings.Current = RoundTimings.Designer;
        Network.Uninstall();
        RemoteConfigSetup.Uninstall();
        Client.Dispose();
        SaveStore();
    }

    public void Dispose() => Shutdown();

    private static void SaveStore()
    {
        try
        {
            LocalStore.Current.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, $"Could not save the local store: {e.Message}");
        }
    }
}
