/*
 * Loads the game's scenes and checks that what they need is present and connected. The main menu
 * test builds its world by hand and follows the start-up screen until it closes; the other two use
 * a scene rig. The arena test loads the three modes one after another in the same world, so it
 * also shows that each scene replaces the last. Static state outlives a world, which is why the
 * first test resets the mode manager before and after.
 */
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;
using Velkor.Engine.UI;
using Velkor.Game.Tests.Core;

namespace Velkor.Game.Tests.Content;

public sealed class GameContentTests
{
    [Fact]
    public void The_main_menu_registers_the_relay_before_the_controller_and_carries_every_loading_screen()
    {
        GameModeManager.Shutdown();
        using var world = new World(new ManualTimeSource());
        try
        {
            GameScenes.Register(world);
            world.Start(GameScenes.MainMenu, typeof(GameHost).Assembly);
            var names = world.RootObjects.Select(o => o.Name).ToList();
            // Root objects are listed in order, and the relay has to come before the controller
            // that listens to it.
            Assert.True(names.IndexOf(nameof(PhotonEventRelay)) < names.IndexOf(nameof(SceneController)));
            Assert.NotNull(world.FindFirst<PlayerStatusManager>());
            Assert.NotNull(world.FindFirst<RegionConnectManager>());
            Assert.NotNull(Camera.Main(world));
            Assert.NotNull(world.FindFirst<DirectionalLight>());
            Assert.Contains(world.FindAll<Label>(), l => l.Text == MainMenuScene.HomeTitle);

            var controller = SceneController.Instance!;
            var screens = controller.loadingScreens.Select(s => (s!.modeType, s.sceneInstance!)).ToList();
            Assert.Equal([GameMode.MainMenu, GameMode.Mayhem, GameMode.FaceToFace, GameMode.ColorDash], screens.Select(s => s.modeType));
            // The screens hang under the controller's own object, so they belong to it and not to
            // a separate root.
            Assert.All(screens, s => Assert.Same(controller.Owner, s.Item2.Transform.Parent!.Owner));
            // Only the first screen, the main menu's, may be showing at start; the arena screens
            // wait hidden.
            Assert.All(screens.Skip(1), s => Assert.False(s.Item2.ActiveSelf));
            Assert.All(screens, s => Assert.True(s.Item2.GetComponent<Canvas>()!.SortOrder > 0));
            // The arena screens are inactive, so their labels are found only with inactive objects
            // included.
            Assert.Equal(["VELKOR", "MAYHEM", "FACE TO FACE", "COLOR DASH"],
                screens.Select(s => s.Item2.GetComponentsInChildren<Label>(includeInactive: true).First().Text));

            // The start-up screen ends on the relay's report: the controller heard the relay.
            PhotonEventRelay.Instance!.OnConnectedToMaster();
            // 150 steps of 0.02 s give the screen 3 s to close after the report.
            world.Step(0.02, 150);
            Assert.False(screens[0].Item2.ActiveSelf);
        }
        finally
        {
            world.Dispose();
            GameModeManager.Shutdown();
        }
        // Disposing the world must also clear the static instance, or the next world would find a
        // dead controller.
        Assert.Null(SceneController.Instance);
    }

    [Fact]
    public void A_shown_loading_screen_sweeps_its_bar()
    {
        using var rig = new SceneRig();
        rig.Start();
        var bar = rig.Screen(GameMode.MainMenu).GetComponent<LoadingBarAnimator>()!.fill!;
        // Rounded to two decimals and kept as a set, so a bar that stands still leaves one value
        // however many steps run. More than 10 values in 40 steps show that it moves.
        var seen = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            rig.Step();
            seen.Add(MathF.Round(bar.FillAmount, 2));
        }

        Assert.Equal(ImageFillMethod.Horizontal, bar.FillMethod);
        Assert.True(seen.Count > 10);
        Assert.All(seen, f => Assert.InRange(f, 0f, 1f));
    }

    [Fact]
    public void Each_arena_loads_with_its_camera_light_proxy_and_a_ground_of_its_own_colours()
    {
        using var rig = new SceneRig();
        rig.Start();
        var palettes = new Dictionary<string, HashSet<Color>>();
        foreach (var mode in new[] { GameMode.Mayhem, GameMode.FaceToFace, GameMode.ColorDash })
        {
            rig.Controller.LoadSceneLocally(mode);
            // Loading takes some steps, so the scene name is read only after half a second.
            rig.RunFor(0.5);
            var scene = rig.World.ActiveSceneName;
            Assert.Equal(mode.ToString(), scene);
            Assert.NotNull(Camera.Main(rig.World));
            Assert.NotNull(rig.World.FindFirst<DirectionalLight>());
            Assert.NotNull(rig.World.FindFirst<SceneControllerProxy>());
            // Exactly one manager may exist, so the previous arena's must be gone. The checks
            // below then require its users to hold this very instance, not merely one like it.
            var effects = Assert.Single(rig.World.FindAll<GameVolumeManager>());
            Assert.True(effects.volume!.IsGlobal);
            Assert.StartsWith(mode.ToString(), effects.volume.Profile.Name);
            Assert.Same(effects, rig.World.FindFirst<EndGameResultsSequence>(includeInactive: true)!.gameVolumeManager);
            Assert.Same(effects, rig.World.FindFirst<DeathVFXHandler>()!.gameVolumeManager);
            if (mode == GameMode.ColorDash) Assert.Same(effects, rig.World.FindFirst<ColorDashCore>(includeInactive: true)!.volumeManager);
            // Collects the distinct material colours of the scene, to be compared once all arenas
            // have been visited.
            palettes[scene] = rig.World.FindAll<MeshRenderer>().Select(r => r.SharedMaterial!.Color).ToHashSet();
            Assert.True(palettes[scene].Count >= 2);
        }

        var arenas = palettes.ToList();
        // Compares each pair of arenas once: 0 with 1, 0 with 2 and 1 with 2. A single colour in
        // common fails.
        for (var i = 0; i < arenas.Count; i++)
        {
            for (var j = i + 1; j < arenas.Count; j++)
                Assert.Empty(arenas[i].Value.Intersect(arenas[j].Value));
        }
    }
}
