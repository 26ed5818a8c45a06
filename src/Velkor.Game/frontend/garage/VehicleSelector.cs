using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;

namespace Velkor;

/// <summary>
/// Decides which catalogue vehicle is on show in the garage, puts its model on the home or the
/// showroom stand in its stored or default colour, and stores the player's choice of vehicle and
/// colour when it is confirmed. Only an owned vehicle stands on the home stand; the showroom
/// shows anything. Browsing and colour cycling change only what is on show.
/// </summary>
public sealed class VehicleSelector : Behaviour
{
    public const string PrefKeyName = "SelectedVehicleName";
    public const string PrefKeyColorIndexPrefix = VehicleColorCycler.PrefKeyColorIndexPrefix;
    public const float ShowroomBounceSeconds = 1.8f;

    public VehicleFleetData? fleetData;
    public VehicleFleetManager? vehicleFleetManager;
    public VehicleColorCycler? colorCycler;
    public SuspensionSimulation? suspension;

    private MenuSpawnManager? _spawner;

    /// <summary>The entry on show; none before creation or with an empty catalogue.</summary>
    public VehiclePrefabSet? Current { get; private set; }

    public int CurrentColorIndex => colorCycler.IsAlive() ? colorCycler.CurrentIndex : 0;

    /// <summary>After each change of the model on show.</summary>
    public event Action<VehiclePrefabSet>? VehicleChanged;

    /// <summary>The cycler's colour changes, passed on.</summary>
    public event Action<int>? ColorIndexChanged;

    private IVehicleFleetProvider? FleetProvider => fleetData;

    private IReadOnlyList<VehiclePrefabSet> Vehicles => FleetProvider?.Vehicles ?? [];

    protected override void OnCreate()
    {
        if (FleetProvider is null)
        {
            Log.Error("IVehicleFleetProvider не задан.");
            return;
        }
        if (!vehicleFleetManager.IsAlive()) vehicleFleetManager = World.FindFirst<VehicleFleetManager>();
        _spawner = GetComponent<MenuSpawnManager>();
        if (colorCycler.IsAlive()) colorCycler.ColorChanged += OnColorChanged;

        if (!LocalStore.Current.HasKey(PrefKeyName) && Vehicles.Count > 0)
        {
            LocalStore.Current.SetString(PrefKeyName, Vehicles[0].vehicleName);
            LocalStore.Current.Save();
        }
        Current = ValidateForHome(SavedEntry() ?? Vehicles.FirstOrDefault());
        if (Current is null)
        {
            Log.Error("Vehicle list is empty – nothing to load.");
            return;
        }
        Show(Current, showroom: false);
    }

    protected override void OnDestroyed()
    {
        if (colorCycler is not null) colorCycler.ColorChanged -= OnColorChanged;
    }

    /// <summary>The stored vehicle on the home stand, or an owned one in its place.</summary>
    public void SpawnSavedInHome()
    {
        if (SavedEntry() is not { } saved) return;
        Current = ValidateForHome(saved);
        Show(Current!, showroom: false);
    }

    /// <summary>The stored vehicle on the showroom stand, owned or not.</summary>
    public void SpawnSavedInShowroom()
    {
        if (SavedEntry() is not { } saved) return;
        Current = saved;
        Show(saved, showroom: true);
    }

    /// <summary>Any vehicle on the showroom stand, in its stored or default colour.</summary>
    public void PreWatchVehicle(VehiclePrefabSet? data)
    {
        if (data is null) return;
        Current = data;
        Show(data, showroom: true);
    }

    public void StopPreWatchVehicle()
    {
        if (Current is null) return;
        Current = ValidateForHome(Current);
        Show(Current!, showroom: false);
    }

    /// <summary>Stores the vehicle on show and the colour it wears as the player's choice.</summary>
    public void ConfirmVehicleSelection()
    {
        if (Current is null) return;
        var store = LocalStore.Current;
        store.SetString(PrefKeyName, Current.vehicleName);
        store.SetInt(PrefKeyColorIndexPrefix + Current.vehicleName, CurrentColorIndex);
        LocalPlayerPrefs.SavePrefabName(Current.vehicleName);
        LocalPlayerPrefs.SaveMultiplayerPrefabName(Current.multiplayerPrefabName);
        store.Save();
    }

    /// <summary>The stored colour index of a vehicle; 0 when none is stored.</summary>
    public int GetSavedColorIndex(string vehicleName) => LocalStore.Current.GetInt(PrefKeyColorIndexPrefix + vehicleName);

    private void Show(VehiclePrefabSet set, bool showroom)
    {
        var instance = _spawner is null ? null
            : showroom ? _spawner.SpawnInShowroom(set.menuPrefab)
            : _spawner.SpawnInHome(set.menuPrefab);
        if (showroom && instance is not null && suspension.IsAlive()) suspension.SimulateSuspension(instance, ShowroomBounceSeconds);
        if (colorCycler.IsAlive())
        {
            colorCycler.colorSet = set.colorSet;
            colorCycler.Initialize(instance, set.vehicleName, set.defaultColorIndex);
            colorCycler.ApplyColor(StoredOrDefaultColorIndex(set), invokeEvent: true);
        }
        HandlerInvoker.Invoke(VehicleChanged, $"[VehicleSelector] {nameof(VehicleChanged)}", h => ((Action<VehiclePrefabSet>)h)(Current!));
    }

    private void OnColorChanged(int index) =>
        HandlerInvoker.Invoke(ColorIndexChanged, $"[VehicleSelector] {nameof(ColorIndexChanged)}", h => ((Action<int>)h)(index));

    private VehiclePrefabSet? SavedEntry()
    {
        var name = LocalStore.Current.GetString(PrefKeyName);
        foreach (var set in Vehicles)
            if (set.vehicleName == name) return set;
        return null;
    }

    private static int StoredOrDefaultColorIndex(VehiclePrefabSet set)
    {
        var key = PrefKeyColorIndexPrefix + set.vehicleName;
        return LocalStore.Current.HasKey(key) ? LocalStore.Current.GetInt(key) : set.defaultColorIndex;
    }

    /// <summary>What may stand on the home stand: the desired vehicle when owned, else the first owned by default, else the first owned, else the first.</summary>
    private VehiclePrefabSet? ValidateForHome(VehiclePrefabSet? desired)
    {
        if (desired is not null && (desired.IsAvailableByDefault || (vehicleFleetManager.IsAlive() && vehicleFleetManager.Owns(desired))))
            return desired;
        return Vehicles.FirstOrDefault(v => v.IsAvailableByDefault)
               ?? (vehicleFleetManager.IsAlive() ? Vehicles.FirstOrDefault(vehicleFleetManager.Owns) : null)
               ?? Vehicles.FirstOrDefault();
    }
}
