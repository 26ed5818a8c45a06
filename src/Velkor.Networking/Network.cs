using System.Numerics;
using Velkor.Engine;
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// The process's access point to its one network client, installed by the host. Everything here
/// forwards to the installed <see cref="NetworkSession"/>; reads give neutral values while
/// nothing is installed, and operations that need a client throw.
/// </summary>
public static class Network
{
    private static NetworkSession? _installed;

    /// <summary>The installed session, or null.</summary>
    public static NetworkSession? Session => _installed;

    public static bool IsInstalled => _installed is not null;

    public static NetClient Client => Required.Client!;

    /// <summary>Attaches <paramref name="client"/> to the world's session and makes it the process's.</summary>
    public static NetworkSession Install(World world, NetClient client)
    {
        if (_installed is not null && !ReferenceEquals(_installed.World, world))
            throw new InvalidOperationException("A network client is already installed; uninstall it first.");
        var session = NetworkSession.Of(world);
        session.Attach(client);
        _installed = session;
        return session;
    }

    /// <summary>Detaches the installed session from its client (every handler removed).</summary>
    public static void Uninstall() => _installed?.Detach();

    // ---- reads -------------------------------------------------------------------------------

    public static ClientState State => _installed?.Client?.State ?? ClientState.PeerCreated;

    public static bool IsConnected => _installed?.Client?.IsConnected ?? false;

    public static bool IsConnectedAndReady => _installed?.Client?.IsConnectedAndReady ?? false;

    public static bool InLobby => _installed?.Client?.InLobby ?? false;

    public static bool InRoom => _installed?.Client?.InRoom ?? false;

    public static bool IsMasterClient => _installed?.Client?.IsMasterClient ?? false;

    public static Player? LocalPlayer => _installed?.Client?.LocalPlayer;

    public static Room? CurrentRoom => _installed?.Client?.CurrentRoom;

    public static Player? MasterClient => _installed?.Client?.MasterClient;

    public static IReadOnlyList<Player> OtherPlayers => _installed?.Client?.OtherPlayers ?? [];

    public static ServerKind Server => _installed?.Client?.Server ?? ServerKind.None;

    public static string Region => _installed?.Client?.Region ?? "";

    /// <summary>Shared network time in seconds.</summary>
    public static double ServerTime => _installed?.Client?.ServerTime ?? 0;

    /// <summary>Shared network time as wrapping 32-bit milliseconds.</summary>
    public static int ServerTimestamp => _installed?.Client?.ServerTimestamp ?? 0;

    public static int RoundTripTime => _installed?.Client?.RoundTripTime ?? 0;

    public static string? LoadingLevel => _installed?.LoadingLevel;

    // ---- settings ----------------------------------------------------------------------------

    public static string NickName
    {
        get => _installed?.Client?.NickName ?? "";
        set => Client.NickName = value;
    }

    public static bool AutomaticallySyncScene
    {
        get => _installed?.Client?.AutomaticallySyncScene ?? false;
        set => Client.AutomaticallySyncScene = value;
    }

    public static int SendRate
    {
        get => _installed?.SendRate ?? StateStreamer.DefaultRate;
        set => Required.SendRate = value;
    }

    public static int SerializationRate
    {
        get => _installed?.SerializationRate ?? StateStreamer.DefaultRate;
        set => Required.SerializationRate = value;
    }

    // ---- operations --------------------------------------------------------------------------

    public static NetworkView? FindView(int viewId) => _installed?.FindView(viewId);

    public static SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        Required.Instantiate(templateName, position, rotation, data);

    /// <summary>Destroys a networked object on every client; the object's own world decides.</summary>
    public static bool Destroy(SceneObject obj) => NetworkSession.Of(obj.World).Destroy(obj);

    public static bool LoadLevel(string sceneName) => Required.LoadLevel(sceneName);

    public static bool RaiseEvent(byte code, object? content, EventReceivers receivers = EventReceivers.Others,
        bool reliable = true, IReadOnlyList<int>? targetActors = null) =>
        Required.RaiseEvent(code, content, receivers, reliable, targetActors);

    /// <summary>Registers a raised-event receiver; a component registers with its own world's session.</summary>
    public static void AddEventReceiver(IEventReceiver receiver) => SessionFor(receiver)?.EventReceivers.Add(receiver);

    public static void RemoveEventReceiver(IEventReceiver receiver) => SessionFor(receiver)?.EventReceivers.Remove(receiver);

    /// <summary>For program exit: no network callback is raised any more.</summary>
    public static void Quit() => _installed?.Quit();

    internal static void Forget(NetworkSession session)
    {
        if (ReferenceEquals(_installed, session)) _installed = null;
    }

    private static NetworkSession Required =>
        _installed is { Client: not null } session ? session : throw new InvalidOperationException("No network client is installed.");

    private static NetworkSession? SessionFor(IEventReceiver receiver) =>
        receiver is Component { IsDestroyed: false } component && !component.World.IsDisposed
            ? NetworkSession.Of(component.World)
            : _installed;
}
