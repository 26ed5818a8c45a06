using Velkor.Engine.Storage;

namespace Velkor.TestClient;

/// <summary>
/// A vehicle of the catalogue and a colour of it, written into the profile's store before the
/// game starts, under the keys the garage would leave behind: the game then spawns and paints it
/// as the player's own choice.
/// </summary>
public sealed record VehicleChoice(CatalogueEntry Vehicle, int? Color)
{
    public const string NameKey = "SelectedVehicleName";
    public const string ColorKeyPrefix = "SelectedColorIndex_";

    /// <summary>The catalogue vehicle called <paramref name="name"/> with colour <paramref name="color"/> (null keeps the stored one), or null with the reason.</summary>
    public static VehicleChoice? Find(string name, int? color, out string? error)
    {
        error = null;
        var catalogue = VehicleCatalogue.LoadBuiltIn();
        var entry = catalogue.FirstOrDefault(e => e.Set.vehicleName == name);
        if (entry is null)
        {
            error = $"'{name}' is not a vehicle of the catalogue ({string.Join(", ", catalogue.Select(e => e.Set.vehicleName))})";
            return null;
        }
        if (color is { } index && (index < 0 || index >= entry.Set.colorSet.Count))
        {
            error = $"{name} has colours 0 to {entry.Set.colorSet.Count - 1}, not {index}";
            return null;
        }
        return new VehicleChoice(entry, color);
    }

    public void StoreIn(IKeyValueStore store)
    {
        var set = Vehicle.Set;
        store.SetString(NameKey, set.vehicleName);
        store.SetString(LocalPlayerPrefs.PrefKeyPrefab, set.menuPrefab);
        store.SetString(LocalPlayerPrefs.PrefKeyMultiplayer, set.multiplayerPrefabName);
        if (Color is { } color) store.SetInt(ColorKeyPrefix + set.vehicleName, color);
        store.Save();
    }
}
