using Velkor.Engine;

namespace Velkor;

/// <summary>
/// The first scene. The persistent services come first, each on its own object, in an order
/// that registers the networking relay before the scene controller is enabled (creation and
/// enable run in creation order), so the start-up screen hears the first connection result.
/// The sound manager, the connection watchdog and the graphics presets come next, then the
/// garage with the Play panel and the settings gear on its home page, the lobby's vote page,
/// the settings page's controllers, the ping widget and the first-run screen over it all.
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
        FrontEndServices.AddSound(world);
        ConnectionOverlay.Add(world);
        var graphics = FrontEndServices.AddGraphics(world);
        var garage = GarageScene.Build(world, VehicleCatalogue.Shipped);
        // The components bind their own buttons when they are created.
        var play = PlayPanel.Build(world, garage.HomePage.Transform);
        var matchmaking = PlayPanel.AddMatchmaking(world, play);
        VotePage.AddModeVote(world, VotePage.Build(world), matchmaking);
        FrontEndServices.AddSettings(world, garage.Menu, graphics, garage.Settings);
        NetworkStatusWidget.Add(garage.HomePage.Transform, GarageUi.TopRight, GarageUi.TopRight, MenuNetworkStatusPosition);
        FirstRunScreen.Build(world, garage.Nickname);
        FrontEndServices.AddClickSounds(world, play.PlayButton, garage.PurchaseButtons, garage.PaintButtons);
    }

    /// <summary>Beside the settings gear, under the balances.</summary>
    private static readonly System.Numerics.Vector2 MenuNetworkStatusPosition = new(-164, -246);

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
