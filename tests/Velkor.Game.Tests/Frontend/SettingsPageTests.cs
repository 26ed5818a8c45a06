/*
 * Runs the settings page on a relay rig and checks its two button groups, quality and region. Rig
 * builds the switcher, page and controller in the order they depend on each other and then opens
 * the page, which marks the stored choices. A press goes from the button to the controller, which
 * applies and stores the choice and marks the buttons anew. The quality level is static state, so
 * Rig resets it before and after use. Tests that need a connection add RegionConnectManager and
 * pump until the client is in a lobby.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Storage;
using Velkor.Engine.UI;
using Velkor.Game.Tests.Core;
using Velkor.Net;

namespace Velkor.Game.Tests.Frontend;

/// <summary>The settings page's buttons: which one is chosen, what a press applies and stores, and when a press is refused.</summary>
public sealed class SettingsPageTests
{
    /// <summary>The settings page and the preset switcher as the menu builds them, in the relay rig's world, opened.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The callback seeds the store before the switcher and controller exist, so both start
        /// from the seeded values. Net can be used here because property initializers run before
        /// the constructor body.
        /// </summary>
        public Rig(Action<IKeyValueStore>? stored = null)
        {
            URPAssetSwitcher.ResetForTests();
            stored?.Invoke(Net.Store);
            Switcher = FrontEndServices.AddGraphics(Net.World);
            var home = ContentUi.ScreenCanvas(Net.World, "HomePage", 0);
            Page = SettingsPage.Build(Net.World, home.Transform);
            Page.Canvas.Owner.SetActive(true);
            var obj = Net.World.CreateObject("Settings");
            // Inactive until its buttons are assigned, because the controller attaches to them
            // when it is activated.
            obj.SetActive(false);
            Controller = obj.AddComponent<SettingsUIController>();
            Controller.balancedButton = Page.Balanced;
            Controller.performantButton = Page.Performant;
            Controller.euRegionButton = Page.Europe;
            Controller.naRegionButton = Page.America;
            Controller.asiaRegionButton = Page.Asia;
            obj.SetActive(true);
            Net.Pump();
            // Opening comes last, since it is what marks the stored region and preset on the
            // buttons.
            Controller.OnSettingsOpened();
        }

        public RelayRig Net { get; } = new();

        public URPAssetSwitcher Switcher { get; }

        public SettingsPage.Widgets Page { get; }

        public SettingsUIController Controller { get; }

        public void Dispose()
        {
            Net.Dispose();
            // Clears the static quality level, so that a preset applied here does not leak into
            // the next test.
            URPAssetSwitcher.ResetForTests();
        }
    }

    /// <summary>
    /// A choice shows in three ways at once: background colour, text colour and whether the button
    /// can be pressed. The chosen button is the one that cannot, so pressing it again does nothing.
    /// </summary>
    private static void AssertChosen(Button button, bool chosen)
    {
        Assert.Equal(chosen ? SettingsUIController.SelectedColor : SettingsUIController.UnselectedColor, button.TargetGraphic!.Color);
        Assert.Equal(chosen ? SettingsUIController.SelectedTextColor : SettingsUIController.UnselectedTextColor, button.GetComponentInChildren<Label>()!.Color);
        Assert.Equal(!chosen, button.Interactable);
    }

    [Fact]
    public void The_chosen_colours_are_the_pages_own()
    {
        // The bytes are written out because the other checks compare with the constants themselves
        // and would follow any change to them.
        Assert.Equal(Color.FromBytes(255, 255, 255, 255), SettingsUIController.SelectedColor);
        Assert.Equal(Color.FromBytes(28, 28, 43, 212), SettingsUIController.UnselectedColor);
        Assert.Equal(Color.FromBytes(20, 21, 39, 255), SettingsUIController.SelectedTextColor);
    }

    /// <summary>
    /// Nothing stored means Europe. A stored value must match exactly: "US" in capitals and the
    /// unknown "mars" leave all three unchosen rather than falling back to Europe.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { true, false, false })]
    [InlineData("us", new[] { false, true, false })]
    [InlineData("asia", new[] { false, false, true })]
    [InlineData("US", new[] { false, false, false })]
    [InlineData("mars", new[] { false, false, false })]
    public void Opening_the_page_chooses_the_stored_region_exactly(string? stored, bool[] chosen)
    {
        using var rig = new Rig(store =>
        {
            if (stored is not null) store.SetString(SettingsUIController.RegionPrefKey, stored);
        });

        AssertChosen(rig.Page.Europe, chosen[0]);
        AssertChosen(rig.Page.America, chosen[1]);
        AssertChosen(rig.Page.Asia, chosen[2]);
        AssertChosen(rig.Page.Balanced, true);
        AssertChosen(rig.Page.Performant, false);
    }

    [Fact]
    public void Pressing_America_stores_us_chooses_it_and_moves_the_client_there()
    {
        using var rig = new Rig();
        rig.Net.Add<RegionConnectManager>("Region");
        rig.Net.PumpUntil(() => rig.Net.Client.State == ClientState.JoinedLobby);
        Assert.Equal("eu", rig.Net.Client.Region);

        Assert.True(rig.Page.America.Press());
        // The client ends in the same state it had before the press, so the region checked below,
        // not the state, proves the move.
        rig.Net.PumpUntil(() => rig.Net.Client.State == ClientState.JoinedLobby);

        Assert.Equal("us", rig.Net.Store.GetString(SettingsUIController.RegionPrefKey));
        Assert.Equal("us", rig.Net.Client.Region);
        AssertChosen(rig.Page.America, true);
        AssertChosen(rig.Page.Europe, false);
        Assert.False(rig.Page.America.Press());
    }

    [Fact]
    public void A_region_press_while_a_quick_match_is_searched_for_changes_nothing()
    {
        using var rig = new Rig();
        rig.Net.Add<RegionConnectManager>("Region");
        var play = PlayPanel.Build(rig.Net.World);
        PlayPanel.AddMatchmaking(rig.Net.World, play);
        rig.Net.PumpUntil(() => rig.Net.Client.State == ClientState.JoinedLobby);
        Assert.True(play.PlayButton.Press());
        Assert.True(MatchmakingManager.IsSearching);

        // The button is still pressable, so Press returns true; it is the handler that refuses
        // while a search is running.
        Assert.True(rig.Page.Asia.Press());
        // Lets pending network work finish first, so that a delayed region change would show in
        // the checks below.
        rig.Net.Settle();

        Assert.False(rig.Net.Store.HasKey(SettingsUIController.RegionPrefKey));
        Assert.Equal("eu", rig.Net.Client.Region);
        AssertChosen(rig.Page.Asia, false);
        AssertChosen(rig.Page.Europe, true);
    }

    [Fact]
    public void Pressing_Performant_applies_it_and_leaves_only_Balanced_pressable()
    {
        using var rig = new Rig();

        Assert.True(rig.Page.Performant.Press());

        Assert.Same(rig.Net.World.GetSystem<QualityPresets>().Performant, rig.Net.World.GraphicsSettings().Current);
        Assert.Equal("Performant", rig.Net.Store.GetString(URPAssetSwitcher.QualityKey));
        AssertChosen(rig.Page.Performant, true);
        AssertChosen(rig.Page.Balanced, false);
    }

    [Fact]
    public void The_pair_shows_the_preset_really_applied_when_the_pressed_one_cannot_be()
    {
        using var rig = new Rig();
        // Without this preset the switcher cannot apply Performant and stays on Balanced. The
        // buttons must then follow the level in force, not the one pressed.
        rig.Switcher.performantPreset = null;

        Assert.True(rig.Page.Performant.Press());

        Assert.Equal("Balanced", URPAssetSwitcher.CurrentQualityLevel);
        AssertChosen(rig.Page.Balanced, true);
        AssertChosen(rig.Page.Performant, false);
    }

    [Fact]
    public void Without_a_preset_switcher_the_page_says_so_and_its_preset_buttons_do_nothing()
    {
        // Uses the plain relay rig, because Rig would add the very switcher that has to be
        // missing.
        using var rig = new RelayRig();
        using var log = LogCapture.ExpectErrors();
        var home = ContentUi.ScreenCanvas(rig.World, "HomePage", 0);
        var page = SettingsPage.Build(rig.World, home.Transform);
        page.Canvas.Owner.SetActive(true);
        var obj = rig.World.CreateObject("Settings");
        obj.SetActive(false);
        var controller = obj.AddComponent<SettingsUIController>();
        controller.balancedButton = page.Balanced;
        obj.SetActive(true);

        // The widget accepts the press, but nothing is applied, and the setup and the press
        // together log exactly one error.
        Assert.True(page.Balanced.Press());

        Assert.Equal(["[SettingsUIController] URPAssetSwitcher not found in the scene."], log.Errors);
        Assert.Null(rig.World.GraphicsSettings().Current);
    }

    [Fact]
    public void Destroying_the_page_removes_only_its_own_listeners()
    {
        using var rig = new Rig();
        var bound = 0;
        // This listener sits on the same button as the controller's. After the controller is
        // destroyed, it must still run once, while the missing region key shows that the
        // controller's no longer does.
        rig.Page.Asia.Clicked.Bind(() => bound++);

        rig.Net.World.Destroy(rig.Controller.Owner);
        rig.Net.Pump();
        rig.Page.Asia.Press();

        Assert.Equal(1, bound);
        Assert.False(rig.Net.Store.HasKey(SettingsUIController.RegionPrefKey));
    }
}
