/*
 * Builds an arena for each listed game mode, spawns the local vehicle and another player's, and
 * gathers the cameras of both rigs plus the arena's fallback camera. Each must clear to the sky
 * and resolve, through RenderSettings.SkyOf, to the colours of the scene's SceneSky.
 */
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Game.Tests.Vehicles;

namespace Velkor.Game.Tests.Presentation;

/// <summary>Every camera that shows an arena, the vehicles' rigs included, clears to that arena's own sky.</summary>
public sealed class ArenaSkyTests
{
    public static TheoryData<GameMode> Arenas => [GameMode.Mayhem, GameMode.FaceToFace, GameMode.ColorDash];

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_vehicles_camera_rigs_show_the_arenas_sky(GameMode mode)
    {
        Action<World> arena = mode switch
        {
            GameMode.Mayhem => ArenaScenes.BuildMayhemPlace,
            GameMode.FaceToFace => world => ArenaScenes.BuildFaceToFacePlace(world),
            _ => ArenaScenes.BuildColorDashPlace,
        };
        using var rig = new VehicleRig(mode, arena);
        var other = rig.SpawnOf(rig.FillRoom(1)[0]);
        var own = rig.SpawnOwn();
        var settings = rig.World.GetSystem<RenderSettings>();
        var sky = Assert.IsType<SceneSky>(settings.Sky);
        var fresh = rig.World.CreateObject("Fresh").AddComponent<Camera>();
        // A new camera's own sky colours must differ from the arena's, or the comparison below
        // could pass on defaults alone.
        Assert.NotEqual((fresh.SkyTopColor, fresh.SkyHorizonColor), (sky.TopColor, sky.HorizonColor));

        var skyCameras = new[] { own, other }
            .SelectMany(car => CameraRig.RigOf(car).GetComponentsInChildren<Camera>(includeInactive: true))
            .Append(rig.World.FindAll<FallbackCamera>(includeInactive: true).Single().GetComponent<Camera>()!)
            .ToList();
        // Two cameras from each of two rigs plus the arena's one make five; fewer would mean the
        // search missed some.
        Assert.True(skyCameras.Count >= 5, "both rigs' cameras and the arena's own");
        Assert.All(skyCameras, camera =>
        {
            Assert.Equal(CameraClearMode.Sky, camera.ClearMode);
            Assert.Equal((sky.TopColor, sky.HorizonColor), settings.SkyOf(camera));
        });
    }
}
