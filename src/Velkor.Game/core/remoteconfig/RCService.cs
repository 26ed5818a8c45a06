using System.Collections;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.RemoteConfig;

/// <summary>
/// Supplies the matchmaking limits from remote configuration, kept within fixed ranges and
/// re-read periodically; every change is announced through <see cref="OnConfigApplied"/>.
/// A service out of reach (offline, or gone away with the connection) is a warning: the limits
/// last activated hold. One per scene (it is not kept across scene loads).
/// </summary>
public sealed class RCService : Behaviour
{
    public const string kMinPlayers = "mm_min_players_to_start";
    public const string kMaxPlayers = "mm_max_players_in_room";
    public const string kMaxRooms = "mm_max_rooms";

    private const int MinPollSeconds = 30;

    private static readonly KeyValuePair<string, object>[] InAppDefaults =
    [
        new(kMinPlayers, 10),
        new(kMaxPlayers, 20),
        new(kMaxRooms, 10),
    ];

    private readonly int _pollIntervalProd = 10800;
    private RemoteConfigClient? _rc;

    public static RCService? Instance { get; private set; }

    /// <summary>Raised on the main thread when an applied read changed any of the three limits.</summary>
    public event Action<int, byte, int>? OnConfigApplied;

    public int MinPlayersToStart { get; private set; } = 2;

    public byte MaxPlayersInRoom { get; private set; } = 20;

    public int MaxRooms { get; private set; } = 1;

    protected override void OnCreate()
    {
        if (!this.MayRegister(Instance)) return;
        Instance = this;
    }

    protected override void OnFirstFrame() => StartRoutine(Run());

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Checks the client, registers the in-app defaults, fetches from the server and activates.</summary>
    public async Task InitAndFetch()
    {
        var status = await RemoteConfigService.CheckDependenciesAsync();
        var client = RemoteConfigService.DefaultClient;
        if (status != DependencyStatus.Available || client is null)
        {
            Log.Error($"[RC] deps: {(client is null ? DependencyStatus.NotInstalled : status)}");
            return;
        }

        _rc = client;
        await client.SetDefaultsAsync(InAppDefaults);
        try
        {
            await client.FetchAsync(TimeSpan.Zero);
        }
        catch (RemoteConfigException e)
        {
            Log.Warning($"[RC] No fresh matchmaking limits: {e.Message}");
        }
        await client.ActivateAsync();
    }

    /// <summary>Reads the three limits, clamps them and stores and announces them when any differs.</summary>
    public void ApplyIfChanged()
    {
        if (_rc is null) return;
        var minPlayers = Math.Clamp(LowBits(kMinPlayers), 1, 20);
        var capacity = (byte)Math.Clamp(LowBits(kMaxPlayers), 2, 20);
        var rooms = Math.Clamp(LowBits(kMaxRooms), 1, 1000);
        if (minPlayers == MinPlayersToStart && capacity == MaxPlayersInRoom && rooms == MaxRooms) return;

        (MinPlayersToStart, MaxPlayersInRoom, MaxRooms) = (minPlayers, capacity, rooms);
        RaiseConfigApplied(minPlayers, capacity, rooms);
    }

    /// <summary>Forever: fetch from the server, activate, apply, then wait <paramref name="seconds"/> of frame time.</summary>
    public IEnumerator PollRoutine(int seconds)
    {
        if (_rc is not { } client) yield break;
        var interval = Wait.Seconds(seconds);
        while (true)
        {
            var fetch = client.FetchAsync(TimeSpan.Zero);
            yield return Wait.Until(() => fetch.IsCompleted);
            // A failed poll is simply retried at the next one; reading the failure marks it observed.
            _ = fetch.Exception;
            var activation = client.ActivateAsync();
            yield return Wait.Until(() => activation.IsCompleted);
            ApplyIfChanged();
            yield return interval;
        }
    }

    private IEnumerator Run()
    {
        yield return InitAndFetch().AsIEnumerator();
        if (_rc is null) yield break;
        ApplyIfChanged();
        yield return PollRoutine(Math.Max(_pollIntervalProd, MinPollSeconds));
    }

    // The service holds 64-bit integers; the limits keep the low 32 bits as a signed int.
    private int LowBits(string key) => unchecked((int)_rc!.GetLong(key));

    private void RaiseConfigApplied(int minPlayers, byte capacity, int rooms) =>
        Velkor.HandlerInvoker.Invoke(OnConfigApplied, $"[RC] {nameof(OnConfigApplied)}",
            h => ((Action<int, byte, int>)h)(minPlayers, capacity, rooms));
}
