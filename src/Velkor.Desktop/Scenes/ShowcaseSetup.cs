using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Scenes;

/// <summary>What the vehicle show scenes share: the game's layers and templates, a sun, a camera, a car at rest.</summary>
internal static class ShowcaseSetup
{
    /// <summary>Registers the catalogue's templates in the world once, and returns the catalogue.</summary>
    public static IReadOnlyList<CatalogueEntry> Prepare(World world)
    {
        var catalogue = VehicleCatalogue.LoadBuiltIn();
        if (!world.Templates.Contains(catalogue[0].Set.multiplayerPrefabName)) VehicleTemplates.Register(world, catalogue);
        return catalogue;
    }

    public static void AddLight(World world)
    {
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(48, -35, 0);
        sun.AddComponent<DirectionalLight>();
    }

    public static Camera AddCamera(World world, Vector3 position, Vector3 lookAt)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(lookAt);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.Sky;
        camera.FarClip = 600;
        return camera;
    }

    /// <summary>The networked vehicle of an entry standing on its wheels on a floor at <paramref name="floor"/>'s height.</summary>
    public static SceneObject PlaceAtRest(World world, CatalogueEntry entry, Vector3 floor, Quaternion rotation)
    {
        var rest = VehicleTemplates.RestHeight(entry);
        return world.Templates.Instantiate(entry.Set.multiplayerPrefabName, floor + Vector3.UnitY * rest, rotation)!;
    }
}
