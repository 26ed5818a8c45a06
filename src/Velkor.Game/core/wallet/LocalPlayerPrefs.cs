/*
 * Keeps two prefab names under separate keys in the local store; both savers go through Store,
 * while the loaders read the store afresh on each call.
 */
using Velkor.Engine.Storage;

namespace Velkor;

/// <summary>The vehicle the player confirmed in the garage, as stored on this machine.</summary>
public static class LocalPlayerPrefs
{
    public const string PrefKeyPrefab = "SelectedVehiclePrefab";
    public const string PrefKeyMultiplayer = "SelectedVehicleMultiplayerPrefab";

    public static void SavePrefabName(string prefabName) => Store(PrefKeyPrefab, prefabName);

    public static void SaveMultiplayerPrefabName(string multiplayerPrefabName) => Store(PrefKeyMultiplayer, multiplayerPrefabName);

    public static string LoadPrefabName() => LocalStore.Current.GetString(PrefKeyPrefab);

    public static string LoadMultiplayerPrefabName() => LocalStore.Current.GetString(PrefKeyMultiplayer);

    private static void Store(string key, string value)
    {
        // A null name is stored as an empty string, and Save follows every single write.
        LocalStore.Current.SetString(key, value ?? "");
        LocalStore.Current.Save();
    }
}
