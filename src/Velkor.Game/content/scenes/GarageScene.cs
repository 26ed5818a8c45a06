using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The garage part of the main menu: the stage with the car on its stand, the fleet, the
/// selector and its display pool, the menu camera with its orbit, the Home, Vehicles and Showroom
/// pages with the balances and the purchase windows, and the menu that drives them, wired as a
/// designer would. Objects are made in the order their creation needs: the fleet loads ownership,
/// then the selector shows the stored vehicle, then the menu sets its pages.
/// </summary>
public static class GarageScene
{
    /// <summary>The home page's button that opens the garage list.</summary>
    public const string GarageButtonName = "GarageButton";

    /// <summary>The showroom's paint buttons.</summary>
    public const string PreviousColorButtonName = "PreviousColor";
    public const string NextColorButtonName = "NextColor";
    public const string RevertColorButtonName = "RevertColor";

    /// <summary>What the rest of the main menu builds on.</summary>
    public sealed record Parts(MenuUIManager Menu, VehicleSelector Selector, Canvas HomePage, Camera Camera)
    {
        /// <summary>The settings page that the menu opens and closes.</summary>
        public required SettingsPage.Widgets Settings { get; init; }

        /// <summary>The player window's nickname label.</summary>
        public required Label Nickname { get; init; }

        /// <summary>The buttons that buy a vehicle and those that paint it, for their click sounds.</summary>
        public required IReadOnlyCollection<Button> PurchaseButtons { get; init; }

        public required IReadOnlyCollection<Button> PaintButtons { get; init; }
    }

    public static Parts Build(World world, IReadOnlyList<CatalogueEntry> catalogue)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(catalogue);
        var stage = GarageStage.Build(world, MenuCameraManager.HomePagePosition, MenuCameraManager.HomePageRotation);
        var fleetData = new VehicleFleetData { vehicles = [.. catalogue.Select(e => e.Set)] };

        var fleet = Inactive(world, nameof(VehicleFleetManager));
        var fleetManager = fleet.AddComponent<VehicleFleetManager>();
        fleetManager.fleetData = fleetData;
        fleet.SetActive(true);

        var selectorObject = Inactive(world, nameof(VehicleSelector));
        var spawner = selectorObject.AddComponent<MenuSpawnManager>();
        var stand = stage.Stand.Position with { Y = GarageStage.StandHeight };
        spawner.homePosition = stand;
        spawner.lockerPosition = stand;
        var selector = selectorObject.AddComponent<VehicleSelector>();
        selector.fleetData = fleetData;
        selector.vehicleFleetManager = fleetManager;
        selector.colorCycler = selectorObject.AddComponent<VehicleColorCycler>();
        selector.suspension = selectorObject.AddComponent<SuspensionSimulation>();
        selectorObject.SetActive(true);

        var cameraObject = stage.Camera.Owner;
        var cameraManager = cameraObject.AddComponent<MenuCameraManager>();
        var rotator = cameraObject.AddComponent<CameraRotatorClamped>();
        rotator.pivot = stage.Stand;
        rotator.cameraManager = cameraManager;

        var home = GarageHomePage.Build(world);
        var caption = home.Page.Owner.AddComponent<HomeVehicleCaption>();
        caption.selector = selector;
        caption.vehicleName = home.VehicleName;
        caption.classBadge = home.VehicleBadge;
        var dashboard = GarageDashboard.Build(world);
        var vehicles = GarageVehiclesPage.Build(world, fleetData.vehicles);
        var pictures = vehicles.Page.Owner.AddComponent<VehiclePreviewPictures>();
        foreach (var card in vehicles.Cards) pictures.pictures.Add(new VehiclePreviewPictures.Picture { vehicle = card.Set, image = card.Picture });
        var showroom = GarageShowroomPage.Build(world);
        var windows = GaragePurchaseWindows.Build(world);
        var settings = SettingsPage.Build(world, home.Page.Transform);
        vehicles.Page.Owner.SetActive(false);
        showroom.Page.Owner.SetActive(false);

        var menuObject = Inactive(world, nameof(MenuUIManager));
        var menu = menuObject.AddComponent<MenuUIManager>();
        Wire(menu, selector, cameraManager, fleetManager, home, dashboard, vehicles, showroom, windows);
        menu.settingsCanvas = settings.Canvas;
        menu.settingsVersion = settings.Version;
        menuObject.SetActive(true);
        return new Parts(menu, selector, home.Page, stage.Camera)
        {
            Settings = settings,
            Nickname = home.Nickname,
            PurchaseButtons = [showroom.PurchaseButton, windows.ConfirmButton],
            PaintButtons = [showroom.PreviousColor, showroom.NextColor, showroom.RevertColor],
        };
    }

    private static SceneObject Inactive(World world, string name)
    {
        // Built inactive so each component finds its fields set when it is created.
        var obj = world.CreateObject(name);
        obj.SetActive(false);
        return obj;
    }

    private static void Wire(MenuUIManager menu, VehicleSelector selector, MenuCameraManager camera, VehicleFleetManager fleet,
        GarageHomePage.Widgets home, GarageDashboard.Widgets dashboard, GarageVehiclesPage.Widgets vehicles,
        GarageShowroomPage.Widgets showroom, GaragePurchaseWindows.Widgets windows)
    {
        menu.selector = selector;
        menu.cameraManager = camera;
        menu.vehicleFleetManager = fleet;
        menu.homePage = home.Page;
        menu.playerWindow = home.PlayerWindow;
        menu.vehiclesPage = vehicles.Page;
        menu.showroomPage = showroom.Page;
        menu.upperRightDashboard = dashboard.Dashboard;
        menu.currencyBalance = dashboard.Credits;
        menu.trophyBalance = dashboard.Trophies;
        foreach (var card in vehicles.Cards)
        {
            menu.previews.Add(new MenuUIManager.CharacterPreview
            {
                previewButton = card.Button,
                prefabSet = card.Set,
                Current_Selection_Icon = card.SelectionMarker,
                vehicleOwnershipStatus = card.Ownership,
            });
        }
        menu.vehicleNameTitle = showroom.Name;
        menu.vehicleClass = showroom.ClassText;
        (menu.commonGrade, menu.rareGrade, menu.epicGrade, menu.legenderyGrade) =
            (showroom.GradeBadges[0], showroom.GradeBadges[1], showroom.GradeBadges[2], showroom.GradeBadges[3]);
        (menu.vehicleAcceleration, menu.vehicleAccelerationSlider) = (showroom.Ratings[0].Value, showroom.Ratings[0].Bar);
        (menu.vehicleSpeed, menu.vehicleSpeedSlider) = (showroom.Ratings[1].Value, showroom.Ratings[1].Bar);
        (menu.vehicleHandling, menu.vehicleHandlingSlider) = (showroom.Ratings[2].Value, showroom.Ratings[2].Bar);
        (menu.vehicleStrength, menu.vehicleStrengthSlider) = (showroom.Ratings[3].Value, showroom.Ratings[3].Bar);
        menu.vehicleSelectButton = showroom.SelectButton;
        menu.vehicleTryPurchaseButton = showroom.PurchaseButton;
        menu.vehiclePrice = showroom.Price;
        menu.confirmPurchaseWindow = windows.ConfirmWindow;
        menu.notEnoughAlertWindow = windows.NotEnoughWindow;
        menu.vehicleConfirmPurchaseButton = windows.ConfirmButton;
        menu.notEnoughAlert = windows.NotEnoughText;

        // The buttons' scene bindings.
        home.GarageButton.Clicked.Bind(menu.ShowVehiclesPage);
        vehicles.BackButton.Clicked.Bind(menu.BackToHome);
        showroom.BackButton.Clicked.Bind(menu.ShowVehiclesPage);
        showroom.SelectButton.Clicked.Bind(menu.ConfirmSelectionUi);
        showroom.PreviousColor.Clicked.Bind(selector.colorCycler!.PrevColor);
        showroom.NextColor.Clicked.Bind(selector.colorCycler.NextColor);
        showroom.RevertColor.Clicked.Bind(selector.colorCycler.RevertToSaved);
        windows.CancelButton.Clicked.Bind(menu.HidePurchaseOrAlertWindow);
        windows.CloseButton.Clicked.Bind(menu.HidePurchaseOrAlertWindow);
    }
}
