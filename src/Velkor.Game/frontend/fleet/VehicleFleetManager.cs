using Velkor.Engine;
using Velkor.Engine.Storage;

/// <summary>
/// Which vehicles this player owns: those owned by default, and those bought, remembered in the
/// local store as "OwnedVehicle_" + name = 1. Loaded at creation; a grant is stored before
/// anyone hears of it.
/// </summary>
public sealed class VehicleFleetManager : Behaviour, IVehicleFleetProvider
{
    public const string OwnedPrefix = "OwnedVehicle_";

    public VehicleFleetData? fleetData;

    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);

    /// <summary>A vehicle became owned and was stored.</summary>
    public event Action<VehiclePrefabSet>? OnVehicleGranted;

    public IReadOnlyList<VehiclePrefabSet> Vehicles => fleetData?.vehicles is not null ? fleetData.Vehicles : [];

    protected override void OnCreate()
    {
        if (fleetData?.vehicles is { } vehicles) LoadFromFleet(vehicles);
    }

    public bool Owns(VehiclePrefabSet? set) => set is not null && (set.IsAvailableByDefault || _owned.Contains(set.vehicleName));

    /// <summary>Makes a bought vehicle owned; only the first grant of a name stores and tells anyone.</summary>
    public void Grant(VehiclePrefabSet? set)
    {
        if (set is null || set.IsAvailableByDefault || !_owned.Add(set.vehicleName)) return;
        LocalStore.Current.SetInt(OwnedPrefix + set.vehicleName, 1);
        LocalStore.Current.Save();
        Velkor.HandlerInvoker.Invoke(OnVehicleGranted, $"[VehicleFleetManager] {nameof(OnVehicleGranted)}", h => ((Action<VehiclePrefabSet>)h)(set));
    }

    /// <summary>Rebuilds the owned set from the store for these entries; only a stored 1 counts.</summary>
    public void LoadFromFleet(IEnumerable<VehiclePrefabSet?> allVehicles)
    {
        _owned.Clear();
        foreach (var set in allVehicles)
        {
            if (set is not null && LocalStore.Current.GetInt(OwnedPrefix + set.vehicleName) == 1) _owned.Add(set.vehicleName);
        }
    }

    public static IReadOnlyList<VehiclePrefabSet> GetAvailableVehicles(IVehicleFleetProvider fleet, VehicleFleetManager progress) =>
        [.. fleet.Vehicles.Where(progress.Owns)];

    public static IReadOnlyList<VehiclePrefabSet> GetLockedVehicles(IVehicleFleetProvider fleet, VehicleFleetManager progress) =>
        [.. fleet.Vehicles.Where(v => !progress.Owns(v))];
}
