/*
 * Drives the garage through its widgets and then reads back the page, the model on the stand, the
 * balance and the stored keys. Most tests start with Garage, which saves the credits, builds the
 * scene and steps it once; the card report test wires up a bare MenuUIManager instead. A purchase
 * runs from a card press to the showroom, then through a try press that opens a window and a
 * confirm press that pays. Two tests change the state between those presses to show that the
 * confirmation checks balance and ownership again.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.UI;

namespace Velkor.Game.Tests.Frontend;

/// <summary>The garage as the main menu builds it, on the test catalogue and the test menu templates.</summary>
public sealed class MenuPurchaseTests
{
    /// <summary>
    /// Credits go into the store before the scene is built, so the currency service starts from a
    /// saved balance, and the scene has run one step before a test touches it.
    /// </summary>
    private static GarageScene.Parts Garage(GarageRig rig, int credits = 0)
    {
        rig.Store.SetInt(CurrencyService.SaveKey, credits);
        var parts = GarageScene.Build(rig.World, rig.Catalogue);
        rig.Step();
        return parts;
    }

    /// <summary>
    /// Single throws when no card, or more than one, carries the name. The predicate reads
    /// prefabSet on the cards it passes, so this helper needs cards that have a vehicle set.
    /// </summary>
    private static Button Card(MenuUIManager menu, string vehicle) => menu.previews.Single(p => p.prefabSet!.vehicleName == vehicle).previewButton!;

    /// <summary>
    /// Null counts as hidden, and so does a component whose own object is active under an inactive
    /// parent.
    /// </summary>
    private static bool Shown(Component? component) => component is not null && component.Owner.ActiveInHierarchy;

    private static bool Shown(SceneObject? obj) => obj is not null && obj.ActiveInHierarchy;

    /// <summary>
    /// Assert.Single fails on none as well as on two, so a lookup here also proves that the model
    /// shown before was deactivated. Models that are kept but inactive are passed over.
    /// </summary>
    private static SceneObject OnStand(GarageRig rig) =>
        Assert.Single(rig.World.RootObjects, o => o.Name.StartsWith("TestMenu_", StringComparison.Ordinal) && o.ActiveSelf);

    [Fact]
    public void A_first_start_opens_Home_on_the_vehicle_owned_by_default_with_empty_balances()
    {
        using var rig = new GarageRig();
        var (menu, selector, _, camera) = Garage(rig);

        Assert.Equal(MenuUIManager.Page.Home, menu.CurrentPage);
        Assert.Equal("Alpha", selector.Current!.vehicleName);
        Assert.Equal(GarageRig.MenuTemplate("Alpha"), OnStand(rig).Name);
        Assert.Equal(("0", "0"), (menu.currencyBalance!.Text, menu.trophyBalance!.Text));
        Assert.True(Shown(menu.homePage) && Shown(menu.playerWindow) && Shown(menu.upperRightDashboard));
        Assert.False(Shown(menu.vehiclesPage) || Shown(menu.showroomPage));
        Assert.True(camera.Enabled);

        // Leaving Home for the vehicles page turns the camera off and keeps the dashboard; the
        // showroom does the opposite, with the camera on and the dashboard hidden.
        menu.ShowVehiclesPage();
        Assert.False(camera.Enabled);
        Assert.True(Shown(menu.upperRightDashboard));
        // Comparing the whole filtered list proves that exactly one card bears the selection icon,
        // not merely that Alpha's does.
        Assert.Equal(["Alpha"], menu.previews.Where(p => Shown(p.Current_Selection_Icon)).Select(p => p.prefabSet!.vehicleName));
        Assert.Equal(["Owned", "Locked", "Locked", "Locked", "Locked"], menu.previews.Select(p => p.vehicleOwnershipStatus!.Text));
        // The first two cards are enough for the colours, because Alpha is owned and Bravo is
        // locked.
        Assert.Equal(["#00FFDD", "#FF008C"], menu.previews.Take(2).Select(p => p.vehicleOwnershipStatus!.Color.ToHtml()));
    }

    [Fact]
    public void A_card_opens_the_showroom_on_its_vehicle_with_its_details_and_price()
    {
        using var rig = new GarageRig();
        // The price is grouped with the culture's separator, so the scope pins it to a comma;
        // otherwise "5,000" would depend on the machine's settings.
        using var culture = new CultureScope(",");
        var (menu, selector, _, camera) = Garage(rig);
        menu.ShowVehiclesPage();

        Assert.True(Card(menu, "Bravo").Press());

        Assert.Equal(MenuUIManager.Page.Showroom, menu.CurrentPage);
        Assert.True(camera.Enabled);
        Assert.False(Shown(menu.upperRightDashboard));
        Assert.Equal("Bravo", selector.Current!.vehicleName);
        Assert.Equal(GarageRig.MenuTemplate("Bravo"), OnStand(rig).Name);
        Assert.Equal("Bravo", menu.vehicleNameTitle!.Text);
        Assert.Equal("<color=#A7FF00>C</color> <color=#FFFFFF>110</color>", menu.vehicleClass!.Text);
        // The four flags follow the order common, rare, epic, legendary, so this list means that
        // the rare mark alone is lit.
        Assert.Equal([false, true, false, false], new[] { menu.commonGrade, menu.rareGrade, menu.epicGrade, menu.legenderyGrade }.Select(Shown));
        Assert.Equal(["4", "5", "7", "4"], new[] { menu.vehicleAcceleration, menu.vehicleSpeed, menu.vehicleHandling, menu.vehicleStrength }.Select(l => l!.Text));
        // Labels and sliders are set separately, so both are checked against the same four
        // numbers.
        Assert.Equal([4f, 5f, 7f, 4f], new[] { menu.vehicleAccelerationSlider, menu.vehicleSpeedSlider, menu.vehicleHandlingSlider, menu.vehicleStrengthSlider }.Select(s => s!.Value));
        Assert.True(Shown(menu.vehicleTryPurchaseButton));
        Assert.False(Shown(menu.vehicleSelectButton));
        Assert.Equal("5,000", menu.vehiclePrice!.Text);

        // Going back without buying does not glide, and the stand returns to Alpha because Bravo
        // was only being previewed.
        menu.BackToHome();
        Assert.False(menu.cameraManager!.IsGliding);
        Assert.Equal("Alpha", selector.Current!.vehicleName);
    }

    [Fact]
    public void Buying_spends_the_price_once_owns_and_selects_the_vehicle_and_glides_home()
    {
        // The store is created outside the rig so that it outlives it; the second rig further down
        // reads what the first one saved, as after a restart.
        var store = new Velkor.Engine.Storage.MemoryKeyValueStore();
        using (var rig = new GarageRig(store))
        {
            var (menu, selector, _, _) = Garage(rig, credits: 6000);
            menu.ShowVehiclesPage();
            Card(menu, "Bravo").Press();
            // Moves Bravo from colour 0 to colour 1, so that the stored index can be told from the
            // default of 0.
            selector.colorCycler!.NextColor();

            // The first press only opens the confirmation window; the credits are spent by the
            // second.
            Assert.True(menu.vehicleTryPurchaseButton!.Press());
            Assert.True(Shown(menu.confirmPurchaseWindow));
            Assert.False(Shown(menu.notEnoughAlertWindow));
            Assert.True(menu.vehicleConfirmPurchaseButton!.Press());

            // 6000 saved minus the price of 5000 leaves 1000. A price taken twice could not give
            // this figure.
            Assert.Equal(1000, CurrencyService.Instance.Balance);
            // The balance label prints the bare number, unlike the price label, which groups its
            // digits.
            Assert.Equal("1000", menu.currencyBalance!.Text);
            Assert.False(Shown(menu.confirmPurchaseWindow));
            Assert.True(menu.vehicleFleetManager!.Owns(rig.Set("Bravo")));
            // One confirmation writes four keys: ownership, the selected name, the colour for that
            // vehicle, and the multiplayer key, which holds the name with a "Vehicle_" prefix.
            Assert.Equal((1, "Bravo", 1, "Vehicle_Bravo"), (store.GetInt("OwnedVehicle_Bravo"), store.GetString("SelectedVehicleName"),
                store.GetInt("SelectedColorIndex_Bravo"), store.GetString(LocalPlayerPrefs.PrefKeyMultiplayer)));
            Assert.Equal(MenuUIManager.Page.Home, menu.CurrentPage);
            Assert.True(menu.cameraManager!.IsGliding);
            // Running for 0.62 is enough for the glide to end; a longer glide would need a larger
            // number here.
            rig.RunFor(0.62);
            Assert.False(menu.cameraManager.IsGliding);
            Assert.Equal("Bravo", selector.Current!.vehicleName);
        }

        // The first rig is disposed by now, so what this garage knows of Bravo comes from the
        // store. Garage saves a balance of 0 here, which shows that ownership and selection do not
        // hang on credits.
        using var restarted = new GarageRig(store);
        var (again, chosen, _, _) = Garage(restarted);
        Assert.Equal(("Bravo", 1), (chosen.Current!.vehicleName, chosen.CurrentColorIndex));
        again.ShowVehiclesPage();
        Card(again, "Bravo").Press();
        Assert.True(Shown(again.vehicleSelectButton));
        Assert.False(Shown(again.vehicleTryPurchaseButton));
        // An owned vehicle shows an empty price beside its select button.
        Assert.Equal("", again.vehiclePrice!.Text);
    }

    /// <summary>
    /// Bravo costs 5000 and 3000 are saved, so 2000 are missing. The two rows differ only in the
    /// separator, which shows that the message takes its grouping from the current culture.
    /// </summary>
    [Theory]
    [InlineData(" ", "Not enough 2 000 credits to buy this item.")]
    [InlineData(".", "Not enough 2.000 credits to buy this item.")]
    public void Without_enough_credits_the_purchase_says_how_many_are_missing(string separator, string message)
    {
        using var rig = new GarageRig();
        using var culture = new CultureScope(separator);
        var (menu, _, _, _) = Garage(rig, credits: 3000);
        menu.ShowVehiclesPage();
        Card(menu, "Bravo").Press();

        menu.vehicleTryPurchaseButton!.Press();

        Assert.True(Shown(menu.notEnoughAlertWindow));
        Assert.False(Shown(menu.confirmPurchaseWindow));
        Assert.Equal(message, menu.notEnoughAlert!.Text);
        Assert.Equal(3000, CurrencyService.Instance.Balance);
        menu.HidePurchaseOrAlertWindow();
        Assert.False(Shown(menu.notEnoughAlertWindow));
    }

    [Fact]
    public void Credits_spent_elsewhere_before_the_confirmation_leave_the_vehicle_unbought()
    {
        using var rig = new GarageRig();
        using var culture = new CultureScope(",");
        var (menu, _, _, _) = Garage(rig, credits: 6000);
        menu.ShowVehiclesPage();
        Card(menu, "Bravo").Press();
        menu.vehicleTryPurchaseButton!.Press();

        // The try press was accepted with 6000. Spending 2000 now leaves 4000, so the confirmation
        // finds 1000 too few, swaps the confirmation window for the alert and takes nothing.
        CurrencyService.Instance.TrySpend(2000);
        menu.vehicleConfirmPurchaseButton!.Press();

        Assert.Equal("Not enough 1,000 credits to buy this item.", menu.notEnoughAlert!.Text);
        Assert.True(Shown(menu.notEnoughAlertWindow));
        Assert.False(Shown(menu.confirmPurchaseWindow));
        Assert.Equal(4000, CurrencyService.Instance.Balance);
        Assert.False(menu.vehicleFleetManager!.Owns(rig.Set("Bravo")));
        // A refused confirmation must leave its button pressable, or the player could not confirm
        // again once there are enough credits.
        Assert.True(menu.vehicleConfirmPurchaseButton.Interactable);
        Assert.Equal(MenuUIManager.Page.Showroom, menu.CurrentPage);
    }

    [Fact]
    public void A_vehicle_that_became_owned_before_the_confirmation_costs_nothing()
    {
        using var rig = new GarageRig();
        var (menu, _, _, _) = Garage(rig, credits: 6000);
        menu.ShowVehiclesPage();
        Card(menu, "Bravo").Press();
        menu.vehicleTryPurchaseButton!.Press();
        // Grant makes the vehicle owned without touching the balance, so a full 6000 at the end
        // proves that the confirmation did not charge for it.
        menu.vehicleFleetManager!.Grant(rig.Set("Bravo"));
        // Capture starts only now, so that the exact list below holds what the confirmation logs
        // and nothing from building the scene.
        using var log = LogCapture.Start();

        Assert.True(menu.vehicleConfirmPurchaseButton!.Press());

        Assert.Equal(["[MenuUIManager] Bravo is owned already."], log.Warnings);
        Assert.Equal(6000, CurrencyService.Instance.Balance);
        Assert.False(Shown(menu.confirmPurchaseWindow));
        // The showroom also refreshes after the refusal: the select button appears although this
        // press bought nothing.
        Assert.True(Shown(menu.vehicleSelectButton));
    }

    [Fact]
    public void A_vehicle_without_a_price_cannot_be_bought()
    {
        using var rig = new GarageRig();
        var (menu, _, _, _) = Garage(rig, credits: 6000);
        menu.ShowVehiclesPage();
        Card(menu, "Delta").Press();
        using var log = LogCapture.Start();

        menu.vehicleTryPurchaseButton!.Press();

        Assert.Equal(["[MenuUIManager] Delta has no price and cannot be bought."], log.Warnings);
        // A missing price is refused before either window opens; it is treated neither as free nor
        // as too expensive, even with 6000 credits at hand.
        Assert.False(Shown(menu.confirmPurchaseWindow) || Shown(menu.notEnoughAlertWindow));
        Assert.Equal(6000, CurrencyService.Instance.Balance);
        Assert.False(menu.vehicleFleetManager!.Owns(rig.Set("Delta")));
    }

    [Fact]
    public void Selecting_an_owned_vehicle_stores_it_in_the_colour_on_show()
    {
        using var rig = new GarageRig();
        // Ownership is written before the scene is built, so that the fleet finds Charlie owned
        // from the start.
        rig.Store.SetInt("OwnedVehicle_Charlie", 1);
        var (menu, selector, _, _) = Garage(rig);
        menu.ShowVehiclesPage();
        Card(menu, "Charlie").Press();
        Assert.True(Shown(menu.vehicleSelectButton));
        // Stepping back puts index 1 on show, and the select press stores that index together with
        // the name.
        selector.colorCycler!.PrevColor();

        Assert.True(menu.vehicleSelectButton!.Press());

        Assert.Equal(("Charlie", 1), (rig.Store.GetString("SelectedVehicleName"), rig.Store.GetInt("SelectedColorIndex_Charlie")));
        Assert.Equal(MenuUIManager.Page.Home, menu.CurrentPage);
        Assert.Equal("Charlie", selector.Current!.vehicleName);
        // Opening the page again shows that the selection icon has moved from Alpha's card to
        // Charlie's.
        menu.ShowVehiclesPage();
        Assert.Equal(["Charlie"], menu.previews.Where(p => Shown(p.Current_Selection_Icon)).Select(p => p.prefabSet!.vehicleName));
    }

    [Fact]
    public void The_settings_canvas_is_shown_and_hidden_with_its_events()
    {
        using var rig = new GarageRig();
        var (menu, _, _, _) = Garage(rig);
        var events = new List<string>();
        menu.SettingsOpened += () => events.Add("opened");
        menu.SettingsClosed += () => events.Add("closed");
        // The first activation runs with no canvas assigned and must not throw.
        menu.settingsCanvas = null;

        menu.ActivateSettingsCanvas();
        menu.settingsCanvas = ContentUi.ScreenCanvas(rig.World, "Settings", 10);
        menu.ActivateSettingsCanvas();
        menu.ActivateSettingsCanvas();
        menu.DeactivateSettingsCanvas();

        // Three activations, one without a canvas, one with a new canvas and one repeated, give
        // only two "opened" entries, so subscribers cannot count calls by events.
        Assert.Equal(["opened", "opened", "closed"], events);
        Assert.False(menu.settingsCanvas.Owner.ActiveSelf);
    }

    [Fact]
    public void Cards_without_a_badge_or_a_vehicle_are_reported()
    {
        using var rig = new GarageRig();
        using var log = LogCapture.Start();
        var obj = rig.World.CreateObject("Menu");
        // The object stays inactive while the cards are added, so that the menu's setup runs on
        // activation with the list already filled.
        obj.SetActive(false);
        var menu = obj.AddComponent<MenuUIManager>();
        var plain = ContentUi.Button(ContentUi.Fill(ContentUi.ScreenCanvas(rig.World, "Cards", 0).Transform, "Plain"), Velkor.Engine.Mathematics.Color.White);
        var badged = ContentUi.Button(ContentUi.Fill(plain.Transform.Parent!, "Badged"), Velkor.Engine.Mathematics.Color.White);
        var badge = badged.Owner.CreateChild("Badge").AddComponent<VehicleClassUI>();
        badge.VehicleClass = badge.Owner.AddComponent<Label>();
        // Starts with a visible letter, so that the empty text at the end proves the menu cleared
        // the badge of a card that has no vehicle.
        badge.VehicleClass.Text = "C";
        // Each card lacks one thing: Plain has a vehicle but no badge, Badged has a badge but no
        // vehicle. That gives one warning each, in list order.
        menu.previews.Add(new MenuUIManager.CharacterPreview { previewButton = plain, prefabSet = rig.Set("Alpha") });
        menu.previews.Add(new MenuUIManager.CharacterPreview { previewButton = badged });
        obj.SetActive(true);

        Assert.Equal(["[MenuUIManager] У кнопки Plain не найден дочерний VehicleClassUI.", "[MenuUIManager] Для Badged не задан VehiclePrefabSet."], log.Warnings);
        Assert.Equal("", badge.VehicleClass.Text);
    }
}
