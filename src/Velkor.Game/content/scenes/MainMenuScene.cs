using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The first scene. The persistent services come first, each on its own object, in an order
/// that registers the networking relay before the scene controller is enabled (creation and
/// enable run in creation order), so the start-up screen hears the first connection result.
/// </summary>
public static class MainMenuScene
{
    public const string HomeTitle = "VELKOR";
    public const string HomeSubtitle = "Pick a ride. Find a room. Outlast everyone.";

    private static readonly Color TitleColor = new(1f, 0.69f, 0.13f);
    private static readonly Color SubtitleColor = new(0.9f, 0.92f, 0.96f);
    private static readonly Color HeaderShade = new(0.02f, 0.03f, 0.06f, 0.55f);

    public static void Build(World world)
    {
        world.CreateObject(nameof(PhotonEventRelay)).AddComponent<PhotonEventRelay>();
        world.CreateObject(nameof(PlayerStatusManager)).AddComponent<PlayerStatusManager>();
        world.CreateObject(nameof(GameFlowManager)).AddComponent<GameFlowManager>();
        AddSceneController(world);
        world.CreateObject(nameof(RegionConnectManager)).AddComponent<RegionConnectManager>();
        CoreServices.AddRemoteConfig(world, MenuGateScreens.Build(world));
        CoreServices.AddHeartbeat(world);
        AddCameraAndLight(world);
        var home = AddHomePage(world);
        // The components bind their own buttons when they are created.
        var matchmaking = PlayPanel.AddMatchmaking(world, PlayPanel.Build(world, home));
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

    private static void AddCameraAndLight(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = new Vector3(0, 2.5f, -8);
        cameraObject.Transform.LookAt(new Vector3(0, 0.8f, 0));
        cameraObject.AddComponent<Camera>().ClearMode = CameraClearMode.Sky;

        var light = world.CreateObject("Directional Light");
        light.Transform.LocalEulerAngles = new Vector3(45, -35, 0);
        light.AddComponent<DirectionalLight>();
    }

    // Stands in for the home page until the menu pages are built.
    private static Transform AddHomePage(World world)
    {
        var root = world.CreateObject("HomePage");
        ContentUi.ScreenCanvas(root, 0);
        var header = ContentUi.Box(root.Transform, "Header", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1920, 300));
        header.Owner.AddComponent<Image>().Color = HeaderShade;
        var title = ContentUi.Box(header.Transform, "Title", new Vector2(0.5f), new Vector2(0, 35), new Vector2(1400, 160));
        ContentUi.Text(title, HomeTitle, 128, TitleColor);
        var subtitle = ContentUi.Box(header.Transform, "Subtitle", new Vector2(0.5f), new Vector2(0, -75), new Vector2(1400, 60));
        ContentUi.Text(subtitle, HomeSubtitle, 40, SubtitleColor);
        return root.Transform;
    }
}
