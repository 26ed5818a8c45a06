using System.Numerics;
using Velkor.Engine;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// Each arena with a full room: a networked vehicle dropped at every spawn point, the catalogue
/// taken in turn, seen by the arena's camera moved close to them.
/// </summary>
public static class ArenaLineupScene
{
    public const string MayhemName = "arena-mayhem";
    public const string FaceToFaceName = "arena-facetoface";
    public const string ColorDashName = "arena-colordash";

    public static void BuildMayhem(World world) =>
        Build(world, ArenaScenes.BuildMayhemPlace, new Vector3(6, 17, -52), new Vector3(0, 0, -8));

    public static void BuildFaceToFace(World world) =>
        Build(world, w => ArenaScenes.BuildFaceToFacePlace(w), new Vector3(-4, 10, -86), new Vector3(0, 0.5f, -46));

    public static void BuildColorDash(World world) =>
        Build(world, ArenaScenes.BuildColorDashPlace, new Vector3(0, 26, -40), new Vector3(0, 0, -2));

    private static void Build(World world, Action<World> arena, Vector3 cameraPosition, Vector3 lookAt)
    {
        arena(world);
        var catalogue = ShowcaseSetup.Prepare(world);
        var points = world.FindObject(ArenaScenes.SpawnPointsName)!.Transform;
        for (var i = 0; i < points.ChildCount; i++)
        {
            var point = points.GetChild(i);
            ShowcaseSetup.Place(world, catalogue[i % catalogue.Count], point.Position, point.Rotation);
        }
        var camera = world.FindObject("Main Camera")!.Transform;
        camera.Position = cameraPosition;
        camera.LookAt(lookAt);
    }
}
