/*
 * Checks the spectator page in three ways: its layout in three arenas, the watched player's name
 * through a spell of spectating, and its exit back to the menu. The layout theory builds an arena
 * from the Arenas table in a TemplateWorld and compares screen rectangles, while the other two
 * tests raise events on the static LocalEvents bus and press buttons. The observer flags are
 * static as well, so each test holds its rig in a using, which tears the world down before the
 * test returns.
 */
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;
using Velkor.Game.Tests.Content;
using Velkor.Game.Tests.Core;
using Velkor.Overlays;

namespace Velkor.Game.Tests.Rounds;

public sealed class ObserverPageTests
{
    /// <summary>
    /// The theory passes just the scene name and the test looks up the builder and accent again, so
    /// a scene added here is tested at both screen sizes.
    /// </summary>
    private static readonly Dictionary<string, (Action<World> Build, Color Accent)> Arenas = new()
    {
        [GameScenes.Mayhem] = (ArenaScenes.BuildMayhem, ModeColors.MayhemRed),
        [GameScenes.FaceToFace] = (ArenaScenes.BuildFaceToFace, ModeColors.FaceToFaceBlue),
        [GameScenes.ColorDash] = (ArenaScenes.BuildColorDash, ModeColors.ColorDashViolet),
    };

    public static TheoryData<string, int, int> Layouts()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var arena in Arenas.Keys)
        {
            data.Add(arena, 1280, 720);
            data.Add(arena, 1920, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_arena_has_one_spectator_whose_page_sits_on_screen_clear_of_the_hud_in_the_modes_accent(string arena, int width, int height)
    {
        using var rig = new TemplateWorld(Arenas[arena].Build);
        rig.World.GetSystem<UISystem>().SetScreenSize(width, height);
        // Inactive managers are counted too, so a second spectator that is merely switched off
        // also fails.
        Assert.Single(rig.World.FindAll<ObserverCameraManager>(includeInactive: true));
        var page = Assert.Single(rig.World.FindAll<ObserverPageView>()).page!;
        Assert.False(page.ActiveSelf);
        // The page starts hidden, so the test switches it on itself and steps a frame before
        // reading rectangles.
        page.SetActive(true);
        rig.World.Step(TemplateWorld.Frame);

        var screen = new UIRect(0, 0, width, height);
        var hud = rig.World.FindObject(RoundControllers.ObjectName)!;
        var countdown = hud.GetComponentInChildren<InitialCountdownTimer>()!.Transform;
        // Hidden HUD images count as obstacles, as they may appear later; images under the
        // countdown do not.
        var hudImages = hud.GetComponentsInChildren<Image>(includeInactive: true).Where(i => !i.Transform.IsChildOf(countdown)).ToList();
        var minimap = hud.GetComponentInChildren<Minimap>()!.RectTransform.ScreenRect;
        foreach (var part in new[] { "Card", ObserverPage.ExitName })
        {
            var box = page.Transform.Find(part)!.Owner.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(screen.Contains(box.Min) && screen.Contains(box.Max), $"{part} ({box}) is off the {width}x{height} screen");
            foreach (var image in hudImages.Select(i => i.RectTransform.ScreenRect).Append(minimap))
            {
                var overlap = image.Intersect(box);
                // An overlap needs both a positive width and a positive height, so rectangles that
                // merely share an edge pass.
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{part} ({box}) lies over the HUD's {image} in {arena}");
            }
        }
        Assert.Equal(Arenas[arena].Accent, page.Transform.Find("Card")!.Find("Accent")!.Owner.GetComponent<Image>()!.Color);

        // The smallest type on the page still reads on the small screen.
        var scale = page.GetComponentInParent<Canvas>()!.ScaleFactor;
        // Font size is in canvas units: size 30 at a scale of 2/3 gives 20 px, the least accepted.
        Assert.All(page.GetComponentsInChildren<Label>(), label => Assert.True(label.FontSize * scale >= 20, $"'{label.Text}' is {label.FontSize * scale} px"));
    }

    [Fact]
    public void The_page_comes_up_with_spectating_names_the_watched_player_as_typed_and_cut_and_goes_at_round_over()
    {
        using var rig = new ObserverRig(players: 5, localActor: 3);
        // Actor 4 gets no vehicle and actor 3 is the local player, so stepping goes between 2 and
        // 5.
        foreach (var actor in new[] { 2, 3, 5 }) rig.Spawn(actor);
        rig.Client(5).NickName = "<b>AVeryLongNicknameIndeed</b>";
        rig.Rig.Settle();
        var page = rig.Spectator.Page.Owner;
        var name = rig.Spectator.ObservedName;
        Assert.False(page.ActiveSelf);

        rig.Enter();
        Assert.True(page.ActiveSelf);
        Assert.Equal("p2", name.Text);
        rig.Next();
        rig.Rig.Pump();
        // The cut falls after sixteen characters and the tag counts towards them: 3 for the tag
        // plus 13 for "AVeryLongNick".
        Assert.Equal("<b>AVeryLongNick...", name.Text);
        Assert.False(name.RichText);
        // An upper bound of 59 proves that the long name was shrunk, since the short one gets 60
        // back below.
        Assert.InRange(name.FontSize, ObserverPageView.MinNameFontSize, 59);
        Assert.True(name.PreferredWidth <= name.RectTransform.Rect.Width, $"the name takes {name.PreferredWidth} of {name.RectTransform.Rect.Width}");
        rig.Previous();
        rig.Rig.Pump();
        Assert.Equal(("p2", 60f), (name.Text, name.FontSize));

        // With both gone, just the local player's own car is left, and that is not offered for
        // watching.
        rig.Client(2).LeaveRoom();
        rig.Client(5).LeaveRoom();
        rig.Rig.Settle();
        Assert.Equal(ObserverPageView.NobodyText, name.Text);

        LocalEvents.RaiseRoundOver();
        rig.Rig.Pump();
        Assert.False(page.ActiveSelf);
    }

    [Fact]
    public void The_exit_on_the_page_goes_back_to_the_menu_and_spectating_ends_with_the_arena()
    {
        using var rig = SceneControllerProxyTests.InArena();
        // The local car dies, and the player picks spectating on the results screen.
        LocalEvents.RaiseEnterObserverMode();
        rig.World.FindFirst<EndGameResultsSequence>()!.GoObserverMode();
        rig.RunFor(2);
        Assert.True(ObserverCameraManager.IsObserverModeStatic);

        var exit = rig.World.FindFirst<ObserverCameraManager>()!.Owner.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == ObserverPage.ExitName);
        Assert.True(exit.Press());
        // Pressing only starts the change of scene, so the flags are read once a load has been
        // counted as completed.
        rig.RunWhile(() => rig.Completed == 0);

        Assert.Equal([GameMode.MainMenu], rig.ModeChanges);
        Assert.Equal((false, -1), (ObserverCameraManager.IsObserverModeStatic, ObserverCameraManager.CurrentObservedActorStatic));
    }
}
