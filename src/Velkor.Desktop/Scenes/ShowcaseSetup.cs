using System.Numerics;
using Velkor.Engine;

namespace Velkor.Desktop.Scenes;

/// <summary>What the vehicle show scenes share: the game's layers and templates, and a car at rest.</summary>
internal static class ShowcaseSetup
{
    /// <summary>Registers the catalogue's templates in the world once, and returns the catalogue.</summary>
    public static IReadOnlyList<CatalogueEntry> Prepare(World world)
    {
        var catalogue = VehicleCatalogue.LoadBuiltIn();
        if (!world.Templates.Contains(catalogue[0].Set.multiplayerPrefabName)) VehicleTemplates.Register(world, catalogue);
        return catalogue;
    }

    /// <summary>The networked vehicle of an entry standing on its wheels on a floor at <paramref name="floor"/>'s height.</summary>
    public static SceneObject PlaceAtRest(World world, CatalogueEntry entry, Vector3 floor, Quaternion rotation) =>
        Place(world, entry, floor + Vector3.UnitY * VehicleTemplates.RestHeight(entry), rotation);

    /// <summary>
    /// The networked vehicle of an entry at a pose, as a show model: off the network it would count
    /// as this player's own, and its camera rig would take the view from the scene's camera.
    /// </summary>
    public static SceneObject Place(World world, CatalogueEntry entry, Vector3 position, Quaternion rotation) =>
        // Dark before it is created, so its camera and listener never come on beside the scene's own.
        world.Templates.Instantiate(entry.Set.multiplayerPrefabName, position, rotation,
            beforeCreate: car => car.Transform.Find(VehicleParts.Cameras)?.Owner.SetActive(false))!;
}
