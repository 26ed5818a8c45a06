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
    private readonly IKeyValueStore _previousStore = LocalStore.Current;
    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();
    private readonly World _world = new(new ManualTimeSource());

    public GarageContentTests()
    {
        GameModeManager.Shutdown();
        LocalStore.Current = new MemoryKeyValueStore();
        CurrencyService.ResetForTests();
        // The menu's remote configuration finds a client with an empty document.
        RemoteConfigService.Install(new RemoteConfigClient(new RemoteConfigClientOptions { Source = new InMemoryConfigSource("{}") }));
        VehicleTemplates.Register(_world, VehicleCatalogue.Shipped);
        GameScenes.Register(_world);
        _world.Start(GameScenes.MainMenu, typeof(GameHost).Assembly);
        _world.Step(0.02);
    }

    public void Dispose()
    {
        using (_errors)
        {
            _world.Dispose();
            GameModeManager.Shutdown();
            RemoteConfigService.Install(null);
            CurrencyService.ResetForTests();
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
        Assert.Equal(catalogue[0].Set.vehicleName, selector.Current!.vehicleName);
        var model = Assert.Single(_world.RootObjects, o => o.Name.StartsWith("Menu_", StringComparison.Ordinal));
        Assert.Equal(catalogue[0].Set.menuPrefab, model.Name);
        Assert.True(model.ActiveInHierarchy);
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

        Assert.Equal(catalogue.Select(e => e.Set.vehicleName), menu.previews.Select(p => p.prefabSet!.vehicleName));
        Assert.All(menu.previews, p => Assert.Contains("Container", p.previewButton!.Transform.Parent!.Owner.Name, StringComparison.Ordinal));
        foreach (var entry in catalogue)
        {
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
        _world.Step(0.02);
        var filter = _world.FindFirst<VehicleClassFilterManager>()!;
        filter.bFilterButton!.Press();
        _world.Step(0.02);

        var shown = menu.previews.Where(p => p.previewButton!.Owner.ActiveInHierarchy).Select(p => p.prefabSet!.vehicleClass).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, c => Assert.Equal(VehicleClass.B, c));
        var pictures = _world.FindFirst<VehiclePreviewPictures>()!;
        Assert.False(pictures.IsTaking);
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
        Assert.False(play.Owner.ActiveInHierarchy);
        menu.BackToHome();
        Assert.True(play.Owner.ActiveInHierarchy);
    }
}
