/*
 * Builds the real main menu in a headless world and checks what a player finds there: the vehicle
 * on show, the garage cards, the page switches, the canvas order, the settings page and the button
 * sounds. xUnit makes a new instance for each test, so the constructor and Dispose wrap every test
 * with a fresh world. The world leans on static services (local store, currency, remote
 * configuration, game mode), which the constructor sets before the scene starts and Dispose puts
 * back or clears. Tests find components in the running scene, press or call them, and step the
 * world when a change needs a frame to take effect.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Storage;
using Velkor.Engine.Time;
using Velkor.Engine.UI;
using Velkor.RemoteConfig;

namespace Velkor.Game.Tests.Content;

public sealed class GarageContentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was current
    /// before the memory store replaces it.
    /// </summary>
    private readonly IKeyValueStore _previousStore = LocalStore.Current;
    /// <summary>
    /// Created ahead of the world, so errors logged while the menu is being built count against the
    /// test too.
    /// </summary>
    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();
    private readonly World _world = new(new ManualTimeSource());

    public GarageContentTests()
    {
        // Static state outlives a test, so it is set before Start: the menu then reads an empty
        // memory store and not whatever an earlier test left behind.
        GameModeManager.Shutdown();
        LocalStore.Current = new MemoryKeyValueStore();
        CurrencyService.ResetForTests();
        // The menu's remote configuration finds a client with an empty document.
        RemoteConfigService.Install(new RemoteConfigClient(new RemoteConfigClientOptions { Source = new InMemoryConfigSource("{}") }));
        // Start names a scene and the menu needs vehicle models, so templates and scenes must both
        // be registered before it.
        VehicleTemplates.Register(_world, VehicleCatalogue.Shipped);
        GameScenes.Register(_world);
        _world.Start(GameScenes.MainMenu, typeof(GameHost).Assembly);
        // Every test therefore begins one 0.02 step after the start, not on a world that has yet
        // to run a frame.
        _world.Step(0.02);
    }

    public void Dispose()
    {
        // The using block closes the error check after the teardown steps, or when one of them
        // throws, so the teardown runs under the check as well.
        using (_errors)
        {
            _world.Dispose();
            GameModeManager.Shutdown();
            RemoteConfigService.Install(null);
            CurrencyService.ResetForTests();
            // The old store comes back last, so the world and the currency service are torn down
            // while the test's memory store is still in place.
            LocalStore.Current = _previousStore;
        }
    }

    [Fact]
    public void The_main_menu_opens_on_the_stored_vehicle_standing_on_the_turntable()
    {
        var menu = _world.FindFirst<MenuUIManager>()!;
        var selector = _world.FindFirst<VehicleSelector>()!;
        var catalogue = VehicleCatalogue.LoadBuiltIn();

        Assert.Equal(MenuUIManager.Page.Home, menu.CurrentPage);
        // Nothing was saved in the memory store, so the vehicle expected here is the catalogue's
        // first entry.
        Assert.Equal(catalogue[0].Set.vehicleName, selector.Current!.vehicleName);
        // Single fails on two models as well as on none, so a model left behind by an earlier
        // choice would show up here.
        var model = Assert.Single(_world.RootObjects, o => o.Name.StartsWith("Menu_", StringComparison.Ordinal));
        Assert.Equal(catalogue[0].Set.menuPrefab, model.Name);
        Assert.True(model.ActiveInHierarchy);
        // The last argument is a number of decimal places, which leaves room for float rounding.
        Assert.Equal(GarageStage.StandHeight, model.Transform.Position.Y, 4);
        Assert.Equal(MenuCameraManager.HomePagePosition, Camera.Main(_world)!.Transform.Position);
        // The menu set its buttons after the selector chose: the vehicle on show is owned.
        Assert.True(menu.vehicleSelectButton!.Owner.ActiveSelf);
        Assert.Contains(_world.FindAll<Label>(), l => l.Text == $"<b>{catalogue[0].Set.vehicleName}</b>");
    }

    [Fact]
    public void Every_catalogue_vehicle_has_a_garage_card_and_a_menu_model_in_its_colours()
    {
        var menu = _world.FindFirst<MenuUIManager>()!;
        var catalogue = VehicleCatalogue.LoadBuiltIn();

        // This compares whole sequences: a missing, extra or reordered card fails, because card i
        // must belong to catalogue entry i.
        Assert.Equal(catalogue.Select(e => e.Set.vehicleName), menu.previews.Select(p => p.prefabSet!.vehicleName));
        Assert.All(menu.previews, p => Assert.Contains("Container", p.previewButton!.Transform.Parent!.Owner.Name, StringComparison.Ordinal));
        foreach (var entry in catalogue)
        {
            // The check reads the registered template itself, so no model has to be put on the
            // turntable for each vehicle.
            var prototype = _world.Templates.Load(entry.Set.menuPrefab);
            Assert.NotNull(prototype);
            var renderers = prototype.GetComponent<VehicleRenderers>()!;
            Assert.NotNull(prototype.Root.Transform.Find(VehicleParts.Body));
            Assert.NotNull(renderers.bodyRenderer);
            Assert.NotNull(renderers.spoilerRenderer);
            Assert.Equal(4, renderers.wheelRenderers.Length);
        }
    }

    [Fact]
    public void The_class_filter_and_the_cards_pictures_come_alive_when_the_garage_list_is_first_shown()
    {
        var menu = _world.FindFirst<MenuUIManager>()!;

        menu.ShowVehiclesPage();
        // The garage list is set up when it is first shown, so the page is opened and stepped
        // before the filter is looked up.
        _world.Step(0.02);
        var filter = _world.FindFirst<VehicleClassFilterManager>()!;
        filter.bFilterButton!.Press();
        _world.Step(0.02);

        var shown = menu.previews.Where(p => p.previewButton!.Owner.ActiveInHierarchy).Select(p => p.prefabSet!.vehicleClass).ToList();
        // Assert.All passes on an empty list, so this line makes sure the filter left some cards
        // showing.
        Assert.NotEmpty(shown);
        Assert.All(shown, c => Assert.Equal(VehicleClass.B, c));
        var pictures = _world.FindFirst<VehiclePreviewPictures>()!;
        Assert.False(pictures.IsTaking);
        // One render for each picture, including those on cards the filter has hidden: stepping
        // again with the page open must not photograph a vehicle twice.
        Assert.All(pictures.pictures, p => Assert.Equal(1, ((RenderTexture)p.image!.Texture!).RenderCount));
        // The models photographed are put away once their pictures are taken.
        Assert.Single(_world.RootObjects, o => o.Name.StartsWith("Menu_", StringComparison.Ordinal) && o.ActiveSelf);
    }

    [Fact]
    public void The_Play_button_sits_on_the_home_page_and_goes_with_it()
    {
        var menu = _world.FindFirst<MenuUIManager>()!;
        var play = _world.FindFirst<MatchmakingUIManager>()!.playButton!;

        Assert.Same(menu.homePage, play.GetComponent<RectTransform>()!.Canvas);
        Assert.True(play.Owner.ActiveInHierarchy);
        menu.ShowVehiclesPage();
        // ActiveInHierarchy also depends on the parents, so the button disappears with the home
        // page without being switched off itself.
        Assert.False(play.Owner.ActiveInHierarchy);
        menu.BackToHome();
        Assert.True(play.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_fresh_profile_sees_the_first_run_screen_over_the_menu_and_the_connection_overlay_is_above_every_canvas()
    {
        // Inactive canvases count too, because a page that is hidden now must still sort correctly
        // once it opens. World-space canvases are left out, as the test compares screen layers
        // only.
        var canvases = _world.FindAll<Canvas>(includeInactive: true).Where(c => c.RenderMode == CanvasRenderMode.ScreenSpace).ToList();
        var starter = Assert.Single(canvases, c => c.Owner.Name == "StarterCanvas");
        var overlay = _world.FindFirst<NetworkChecker>(includeInactive: true)!.canvas!;

        Assert.True(starter.Owner.ActiveInHierarchy);
        // Canvases are picked by object name, so this list has to follow when one of them is
        // renamed.
        Assert.All(canvases.Where(c => c.Owner.Name is "HomePage" or "PlayerWindow" or "Dashboard" or "SettingsCanvas" or "VotePage"),
            c => Assert.True(c.SortOrder < starter.SortOrder, c.Owner.Name));
        // The comparison is strict: a canvas that shares the overlay's sort order fails, since a
        // tie would not settle which is on top.
        Assert.All(canvases.Where(c => c != overlay), c => Assert.True(c.SortOrder < overlay.SortOrder, c.Owner.Name));
        Assert.False(overlay.Enabled);
    }

    [Fact]
    public void The_gear_opens_the_settings_page_on_the_applied_preset_and_the_stored_region_and_the_cross_closes_it()
    {
        var menu = _world.FindFirst<MenuUIManager>()!;
        var gear = _world.FindObject(SettingsPage.OpenButtonName)!.GetComponent<Button>()!;

        Assert.True(gear.Press());
        Assert.True(menu.settingsCanvas!.Owner.ActiveSelf);
        var controller = menu.settingsCanvas.GetComponent<SettingsUIController>()!;
        // The button for the choice in force cannot be pressed, which is how the page shows the
        // current preset and region. With an empty store these are balanced and EU, while the
        // alternatives stay pressable.
        Assert.False(controller.balancedButton!.Interactable);
        Assert.False(controller.euRegionButton!.Interactable);
        Assert.True(controller.performantButton!.Interactable && controller.naRegionButton!.Interactable);
        Assert.Equal("Version " + Velkor.Engine.Application.AppInfo.Current.Version, menu.settingsVersion!.Text);
        Assert.Equal(0.5f, menu.settingsCanvas.GetComponent<VelkorSound.SFXSettings>()!.gameSFXLevel!.Value);

        Assert.True(_world.FindObject(SettingsPage.CloseButtonName)!.GetComponent<Button>()!.Press());
        Assert.False(menu.settingsCanvas.Owner.ActiveSelf);
    }

    [Fact]
    public void Every_menu_button_but_Play_clicks_with_the_sound_of_its_kind()
    {
        var play = _world.FindFirst<MatchmakingUIManager>()!.playButton!;
        var buttons = _world.FindAll<Button>(includeInactive: true);

        Assert.Null(play.GetComponent<SFXButtonClick>());
        // Play is the one exception; a new menu button without a click sound fails here, even on a
        // hidden page.
        Assert.All(buttons.Where(b => b != play), b => Assert.NotNull(b.GetComponent<SFXButtonClick>()));
        // Single throws when no button or more than one has the name, so a sound is never read
        // from the wrong button.
        SFXButtonClick.ClickSound Kind(string name) => buttons.Single(b => b.Owner.Name == name).GetComponent<SFXButtonClick>()!.sound;
        Assert.Equal(SFXButtonClick.ClickSound.VehiclePaint, Kind(GarageScene.NextColorButtonName));
        Assert.Equal(SFXButtonClick.ClickSound.VehiclePurchase, _world.FindFirst<MenuUIManager>()!.vehicleTryPurchaseButton!.GetComponent<SFXButtonClick>()!.sound);
        Assert.Equal(SFXButtonClick.ClickSound.Default, Kind(GarageScene.GarageButtonName));
    }

    [Fact]
    public void The_menu_shows_the_ping_and_region_beside_the_gear()
    {
        // Hidden objects are searched as well, so a second status display anywhere in the menu
        // fails the test.
        var status = Assert.Single(_world.FindAll<NetworkStatus>(includeInactive: true));

        Assert.Same(_world.FindFirst<MenuUIManager>()!.homePage, status.GetComponentInParent<Canvas>());
        // The test sets up no connection, so the region is expected to show the not-available
        // text.
        Assert.Equal(NetworkStatus.NotAvailable, status.regionText!.Text);
    }
}
