using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// The FaceToFace track, posed without a network: "facetoface-track" the whole course seen from
/// high over the lower end, a car on the grid and two on the straight; "facetoface-chase" from a
/// car's chase camera on the straight, heading for the upper gate and the turning pad beyond it.
/// </summary>
public static class FaceToFaceTrackScenes
{
    public const string TrackName = "facetoface-track";
    public const string ChaseName = "facetoface-chase";

    /// <summary>How high over the asphalt a posed car stands: just clear, to settle on its wheels.</summary>
    private const float SpawnHeight = 0.75f;

    public static readonly (string Name, Action<World> Build)[] Scenes =
    [
        (TrackName, BuildTrack),
        (ChaseName, BuildChase),
    ];

    private static void BuildTrack(World world)
    {
        ArenaScenes.BuildFaceToFacePlace(world);
        var catalogue = ShowcaseSetup.Prepare(world);
        var grid = world.FindObject(ArenaScenes.SpawnPointsName)!.Transform;
        for (var i = 0; i < 4; i++)
            ShowcaseSetup.Place(world, catalogue[i % catalogue.Count], grid.GetChild(i).Position, grid.GetChild(i).Rotation);
        ShowcaseSetup.Place(world, catalogue[4], new Vector3(3.5f, SpawnHeight, 10), Quaternion.Identity);
        ShowcaseSetup.Place(world, catalogue[5], new Vector3(-3.5f, SpawnHeight, 30), Rotations.Euler(0, 180, 0));
        var camera = world.FindObject("Main Camera")!.Transform;
        camera.Position = new Vector3(-36, 46, -120);
        camera.LookAt(new Vector3(0, 0, 10));
    }

    private static void BuildChase(World world)
    {
        ArenaScenes.BuildFaceToFacePlace(world);
        var catalogue = ShowcaseSetup.Prepare(world);
        // Off the network the car counts as this player's own, so its rig takes the view.
        world.Templates.Instantiate(catalogue[2].Set.multiplayerPrefabName, new Vector3(3.5f, SpawnHeight, 38), Quaternion.Identity);
    }
}
