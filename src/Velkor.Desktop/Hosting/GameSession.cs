using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;
using Velkor.Net;

namespace Velkor.Desktop.Hosting;

/// <summary>
/// The real game: the main menu behind its loading screen, connected to the chosen service.
/// It ends when the game quits; disposing shuts the game host down.
/// </summary>
public sealed class GameSession(GameHostOptions options) : IPlaySession
{
    private GameHost? _host;

    public bool HasEnded => _host is { IsQuitting: true };

    /// <summary>The game's options for a profile and a choice of server.</summary>
    public static GameHostOptions OptionsFor(ServerChoice servers, IKeyValueStore store, ProfilePaths paths)
    {
        ArgumentNullException.ThrowIfNull(servers);
        return new GameHostOptions
        {
            Endpoint = servers.Endpoint.ToString(),
            RegionEndpoints = servers.RegionEndpoints.ToDictionary(e => e.Key, e => e.Value.ToString(), StringComparer.Ordinal),
            ConfigAddress = servers.ConfigAddress,
            Store = store,
            CacheFolder = paths.CacheFolder,
            // The host runs the game's own hooks; the program adds only its own assembly.
            HookAssemblies = [typeof(FrameSetup).Assembly],
        };
    }

    public void Start(World world)
    {
        if (_host is not null) throw new InvalidOperationException("The game is already started.");
        _host = GameHost.Start(world, options);
        _host.Client.StateChanged += OnStateChanged;
    }

    public void Dispose()
    {
        if (_host is null) return;
        _host.Client.StateChanged -= OnStateChanged;
        _host.Shutdown();
    }

    private void OnStateChanged(ClientState previous, ClientState next)
    {
        if (next == ClientState.JoinedLobby) Log.Info($"Joined the lobby of region {_host!.Client.Region}");
    }
}
