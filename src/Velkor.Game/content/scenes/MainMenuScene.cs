using Velkor.Engine;

namespace Velkor;

/// <summary>
/// The first scene. The persistent services come first, each on its own object, in an order
/// that registers the networking relay before the scene controller is enabled (creation and
/// enable run in creation order), so the start-up screen hears the first connection result.
/// The garage follows, with the Play panel on its home page, and the lobby's vote page.
/// </summary>
public static class MainMenuScene
{
    public const string HomeTitle = "VELKOR";
    public const string HomeSubtitle = "Pick a ride. Find a room. Outlast everyone.";

    public static void Build(World world)
    {
        world.CreateObject(nameof(PhotonEventRelay)).AddComponent<PhotonEventRelay>();
        world.CreateObject(nameof(PlayerStatusManager)).AddComponent<PlayerStatusManager>();
        world.CreateObject(nameof(GameFlowManager)).AddComponent<GameFlowManager>();
        AddSceneController(world);
        world.CreateObject(nameof(RegionConnectManager)).AddComponent<RegionConnectManager>();
        CoreServices.AddRemoteConfig(world, MenuGateScreens.Build(world));
        CoreServices.AddHeartbeat(world);
        var garage = GarageScene.Build(world, VehicleCatalogue.Shipped);
        // The components bind their own buttons when they are created.
        var matchmaking = PlayPanel.AddMatchmaking(world, PlayPanel.Build(world, garage.HomePage.Transform));
        VotePage.AddModeVote(world, VotePage.Build(world), matchmaking);
    }

    private static void AddSceneController(World world)
    {
        var obj = world.CreateObject(nameof(SceneController));
        var controller = obj.AddComponent<SceneController>();
        controller.sceneModes = GameSceneModes.Create();
        foreach (var mode in LoadingScreens.Modes)
        {
            controller.loadingScreens.Add(new SceneController.LoadingScreenData
            {
                modeType = mode,
                sceneInstance = LoadingScreens.Build(obj.Transform, mode),
            });
        }
    }
}
