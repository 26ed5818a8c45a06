using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Creates the local player's vehicle when an arena starts: at the spawn point of its actor
/// number, as the stored vehicle (or the arena's default one) in the colour published for the
/// round, as a networked object that every other client copies.
/// </summary>
public sealed class SpawnManager : Behaviour
{
    /// <summary>Parent whose direct children are the spawn points, in order.</summary>
    public Transform? soloContainer;

    public bool autoSpawn = true;

    /// <summary>The vehicle used when none is stored, or when the stored one is unknown here.</summary>
    public VehiclePrefabSet? defaultVehicle;

    private Transform[] _soloSpawnPoints = [];

    internal IReadOnlyList<Transform> SpawnPoints => _soloSpawnPoints;

    protected override void OnCreate() =>
        _soloSpawnPoints = soloContainer is null ? [] : [.. soloContainer.Children];

    protected override void OnFirstFrame()
    {
        if (autoSpawn) Spawn();
    }

    /// <summary>The spawn point of an actor among <paramref name="count"/> points.</summary>
    public static int SpawnIndexFor(int actorNumber, int count) => (int)(((long)actorNumber - 1) % count + count) % count;

    private void Spawn()
    {
        var session = NetworkSession.Of(World);
        if (session.Client is not { InRoom: true, LocalPlayer: { } player }) return;
        if (PlayerStatusManager.Instance is not { } status || !status.IsPlayerActive(player.ActorNumber)) return;

        if (_soloSpawnPoints.Length == 0)
        {
            Log.Error("[SpawnManager] No spawn points for FFA.");
            return;
        }
        var point = _soloSpawnPoints[SpawnIndexFor(player.ActorNumber, _soloSpawnPoints.Length)];
        if (!point.IsAlive())
        {
            Log.Error("[SpawnManager] Selected spawn point is null.");
            return;
        }
        if (ChooseVehicle(player.CustomProperties) is not var (template, color)) return;

        var vehicle = session.Instantiate(template, point.Position, point.Rotation, [color]);
        if (vehicle.IsAlive()) LocalEvents.RaiseLocalVehicleSpawned(vehicle);
    }

    /// <summary>The template and colour to spawn, or null when there is nothing to spawn.</summary>
    private (string Template, int Color)? ChooseVehicle(Velkor.Net.IReadOnlyPropertyTable properties)
    {
        var stored = LocalPlayerPrefs.LoadMultiplayerPrefabName();
        if (stored.Length > 0 && World.Templates.Contains(stored))
        {
            var color = properties[GameKeys.Player.VEHICLE_COLOR_INDEX] is int published
                ? published
                : defaultVehicle?.defaultColorIndex ?? 0;
            return (stored, color);
        }
        if (stored.Length > 0)
            Log.Warning($"[SpawnManager] Stored vehicle '{stored}' is not known here; spawning the default vehicle.");
        if (defaultVehicle is null || defaultVehicle.multiplayerPrefabName.Length == 0) return null;
        return (defaultVehicle.multiplayerPrefabName, defaultVehicle.defaultColorIndex);
    }
}
