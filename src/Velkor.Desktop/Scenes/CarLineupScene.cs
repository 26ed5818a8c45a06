using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// Four networked vehicles of different body types and classes side by side on a floor, turned
/// three-quarters to the camera, for judging the generated cars by eye and for a smoke picture;
/// and the whole catalogue in profile, two rows of four.
/// </summary>
public static class CarLineupScene
{
    public const string Name = "cars";
    public const string CatalogueName = "cars-all";

    /// <summary>The catalogue vehicles on show, left to right.</summary>
    public static readonly string[] Vehicles = ["Sprite", "Phantom", "Ranger", "Titan"];

    public const float Spacing = 3.4f;

    public static void Build(World world)
    {
        var catalogue = ShowcaseSetup.Prepare(world);
        AddStage(world);
        for (var i = 0; i < Vehicles.Length; i++)
        {
            var entry = catalogue.First(e => e.Set.vehicleName == Vehicles[i]);
            var x = (i - (Vehicles.Length - 1) * 0.5f) * Spacing;
            ShowcaseSetup.PlaceAtRest(world, entry, new Vector3(x, 0, 0), Rotations.Euler(0, 215, 0));
        }

        var camera = SceneStage.AddMainCamera(world, new Vector3(-1.5f, 3.6f, -10.5f), new Vector3(0, 0.9f, 0));
        camera.FieldOfView = 50;
    }

    public static void BuildCatalogue(World world)
    {
        var catalogue = ShowcaseSetup.Prepare(world);
        AddStage(world);
        for (var i = 0; i < catalogue.Count; i++)
        {
            var (row, column) = (i / 4, i % 4);
            var place = new Vector3(row * 4.5f, 0, (column - 1.5f) * 7f);
            ShowcaseSetup.PlaceAtRest(world, catalogue[i], place, Rotations.Euler(0, 0, 0));
        }
        var camera = SceneStage.AddMainCamera(world, new Vector3(-17f, 5f, 0), new Vector3(2, 0.8f, 0));
        camera.FieldOfView = 55;
    }

    private static void AddStage(World world)
    {
        SceneStage.AddSun(world, new Vector3(48, -35, 0));
        var floor = world.CreateObject("Floor");
        floor.Layer = GameLayers.Ground;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        var floorRenderer = world.CreateObject("Floor Surface").AddComponent<MeshRenderer>();
        floorRenderer.SharedMesh = MeshShapes.Plane(80, 80, 8, 8);
        floorRenderer.SharedMaterial = new Material("Floor", new Color(0.58f, 0.6f, 0.62f));
    }
}
