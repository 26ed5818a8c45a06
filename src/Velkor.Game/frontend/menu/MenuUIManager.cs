/*
 * Runs the main menu by wiring events from the selector, the fleet manager and the currency and
 * trophy services to the widgets. Page changes go through SwitchPage, which sets canvases, camera
 * and saved vehicle together. A purchase runs from the buy button to TryPurchase, then from the
 * confirm button to ConfirmPurchase, which spends, grants and selects; CanBeBought guards both
 * steps, since things may change while the window is open. Widget references may be missing, and
 * the part they serve is then skipped. OnDestroyed must undo what OnCreate subscribes, because the
 * two services are reached through static instances.
 */
using System.Globalization;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Application;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Storage;
using Velkor.Engine.UI;

/// <summary>
/// The main menu's three pages (Home, Vehicles, Showroom) with the menu camera's poses, the
/// garage cards, the showroom's details, the purchase of a vehicle with credits, the credit and
/// trophy counters and the settings canvas. Created after the fleet manager, the selector and
/// the menu camera, so the first page shows the stored vehicle with the right buttons.
/// </summary>
[LifecycleOrder(25)]
public sealed class MenuUIManager : Behaviour
{
    /// <summary>
    /// RefreshSelectionIcons reads the chosen vehicle's name under this key and compares it with
    /// each card's vehicleName, so the code that stores the choice must use the same key and the
    /// same name.
    /// </summary>
    public const string PrefKeyName = "SelectedVehicleName";
    public const float HomeGlideSeconds = 0.6f;
    /// <summary>
    /// The number is the shortage, not the price: callers pass price minus balance.
    /// </summary>
    public const string NotEnoughFormat = "Not enough {0:N0} credits to buy this item.";
    public const string OwnedText = "Owned";
    public const string LockedText = "Locked";
    public const string OwnedColor = "#00FFDD";
    public const string LockedColor = "#FF008C";

    public enum Page
    {
        Home = 0,
        Vehicles = 1,
        Showroom = 2,
    }

    /// <summary>One garage card.</summary>
    public struct CharacterPreview
    {
        public Button? previewButton;
        public VehiclePrefabSet? prefabSet;
        public SceneObject? Current_Selection_Icon;
        public Label? vehicleOwnershipStatus;
    }

    /// <summary>
    /// CharacterPreview is a struct, so the loops below hold copies: they may change the widgets a
    /// card points to, but a new value for a card's own field has to be written back into the list.
    /// </summary>
    public List<CharacterPreview> previews = [];
    public Canvas? homePage;
    public Canvas? vehiclesPage;
    public Canvas? showroomPage;
    public RectTransform? upperRightDashboard;
    public Canvas? playerWindow;
    public Canvas? settingsCanvas;
    public VehicleSelector? selector;
    public MenuCameraManager? cameraManager;
    public VehicleFleetManager? vehicleFleetManager;
    public Button? vehicleSelectButton;
    public SceneObject? confirmPurchaseWindow;
    public SceneObject? notEnoughAlertWindow;
    public Button? vehicleTryPurchaseButton;
    public Button? vehicleConfirmPurchaseButton;
    public Label? vehiclePrice;
    public Label? notEnoughAlert;
    public Label? vehicleNameTitle;
    public Label? vehicleClass;
    public Label? vehicleAcceleration;
    public Label? vehicleSpeed;
    public Label? vehicleHandling;
    public Label? vehicleStrength;
    public Label? settingsVersion;
    public Slider? vehicleAccelerationSlider;
    public Slider? vehicleSpeedSlider;
    public Slider? vehicleHandlingSlider;
    public Slider? vehicleStrengthSlider;
    public SceneObject? commonGrade;
    public SceneObject? rareGrade;
    public SceneObject? epicGrade;
    public SceneObject? legenderyGrade;
    public Label? currencyBalance;
    public Label? trophyBalance;

    private Label? _buttonText;
    /// <summary>
    /// The listeners this menu last put on the buy and confirm buttons, kept so that
    /// ReplaceListener can take off exactly those delegates.
    /// </summary>
    private Action? _tryPurchaseListener;
    private Action? _confirmPurchaseListener;
    private Page _currentPage = Page.Home;
    /// <summary>
    /// One-shot request for a camera glide: ConfirmSelectionUi sets it just before going Home, and
    /// the Home branch of SwitchPage clears it whether or not the camera glided.
    /// </summary>
    private bool _animateHomeTransition;

    /// <summary>
    /// Raised after the canvas has been made active, and only if there is a live canvas, so
    /// listeners refresh widgets that are already switched on.
    /// </summary>
    public event Action? SettingsOpened;

    public event Action? SettingsClosed;

    /// <summary>The page shown.</summary>
    public Page CurrentPage => _currentPage;

    protected override void OnCreate()
    {
        // Loaded before subscribing; the direct call to UpdateCurrencyDisplay below shows the
        // first figure, which therefore does not depend on a change event.
        CurrencyService.Instance.Load();
        // Inactive children are searched too, as the button's label may be hidden at this point.
        _buttonText = vehicleSelectButton.IsAlive() ? vehicleSelectButton.GetComponentInChildren<Label>(includeInactive: true) : null;
        // Subscribed before the first SwitchPage, so a change raised while that call places the
        // saved vehicle reaches the handlers.
        if (selector.IsAlive())
        {
            selector.VehicleChanged += OnVehicleChanged;
            selector.ColorIndexChanged += OnVehicleColorChanged;
        }
        CurrencyService.Instance.OnCurrencyBalanceChanged += UpdateCurrencyDisplay;
        UpdateCurrencyDisplay(CurrencyService.Instance.Balance);
        SwitchPage(Page.Home);
        var trophies = CurrencyService.TrophyService.Instance;
        trophies.Load();
        trophies.OnTrophyBalanceChanged += UpdateTrophyDisplay;
        UpdateTrophyDisplay(trophies.Balance);
        // Hidden directly rather than through DeactivateSettingsCanvas, so SettingsClosed is not
        // raised for a canvas the player never opened.
        if (settingsCanvas.IsAlive()) settingsCanvas.Owner.SetActive(false);
        foreach (var card in previews)
        {
            // A fresh local in each iteration, so every button's lambda keeps its own card's set.
            // A null set is captured as well and handed on to PreWatchVehicle.
            var set = card.prefabSet;
            if (card.previewButton.IsAlive()) card.previewButton.Clicked.AddListener(() => OnPreviewClicked(set));
        }
        if (settingsVersion.IsAlive()) settingsVersion.Text = "Version " + AppInfo.Current.Version;
        RefreshSelectionIcons();
        UpdateSelectionVsPurchaseButton(selector.IsAlive() ? selector.Current : null);
        if (vehicleFleetManager.IsAlive()) vehicleFleetManager.OnVehicleGranted += OnVehicleGranted;
        EnsureVehicleClassUIForPreviews();
    }

    protected override void OnDestroyed()
    {
        // A null test rather than IsAlive, so the handlers also come off a selector destroyed
        // before this menu; the fleet manager below is treated the same way.
        if (selector is not null)
        {
            selector.VehicleChanged -= OnVehicleChanged;
            selector.ColorIndexChanged -= OnVehicleColorChanged;
        }
        CurrencyService.Instance.OnCurrencyBalanceChanged -= UpdateCurrencyDisplay;
        CurrencyService.TrophyService.Instance.OnTrophyBalanceChanged -= UpdateTrophyDisplay;
        if (vehicleFleetManager is not null) vehicleFleetManager.OnVehicleGranted -= OnVehicleGranted;
        // The click lambdas made in OnCreate are not kept, so they cannot be removed singly; the
        // card button's whole listener list is cleared instead.
        foreach (var card in previews)
            if (card.previewButton.IsAlive()) card.previewButton.Clicked.RemoveAllListeners();
    }

    public void ShowHomePage() => SwitchPage(Page.Home);

    public void BackToHome() => SwitchPage(Page.Home);

    public void ShowVehiclesPage()
    {
        // The change and grant handlers do not touch the cards, so marks and ownership texts are
        // brought up to date here, before the page becomes visible.
        RefreshSelectionIcons();
        UpdateVehicleOwnershipStatuses();
        SwitchPage(Page.Vehicles);
    }

    public void ShowShowroomPage() => SwitchPage(Page.Showroom);

    /// <summary>Stores the vehicle and colour on show as the player's choice and goes Home.</summary>
    public void ConfirmSelectionUi()
    {
        // Stored first, because SwitchPage then asks the selector to spawn the saved vehicle; in
        // the other order Home would be given the earlier choice.
        if (selector.IsAlive()) selector.ConfirmVehicleSelection();
        _animateHomeTransition = true;
        SwitchPage(Page.Home);
    }

    public void HidePurchaseOrAlertWindow()
    {
        if (confirmPurchaseWindow.IsAlive()) confirmPurchaseWindow.SetActive(false);
        if (notEnoughAlertWindow.IsAlive()) notEnoughAlertWindow.SetActive(false);
    }

    public void ActivateSettingsCanvas()
    {
        if (!settingsCanvas.IsAlive()) return;
        settingsCanvas.Owner.SetActive(true);
        SettingsOpened?.Invoke();
    }

    public void DeactivateSettingsCanvas()
    {
        if (!settingsCanvas.IsAlive()) return;
        settingsCanvas.Owner.SetActive(false);
        SettingsClosed?.Invoke();
    }

    /// <summary>The showroom offers Select for an owned vehicle, and Buy with its price for any other.</summary>
    public void UpdateSelectionVsPurchaseButton(VehiclePrefabSet? current)
    {
        if (current is null)
        {
            SetShown(vehicleSelectButton, true);
            SetShown(vehicleTryPurchaseButton, false);
            if (vehicleSelectButton.IsAlive()) vehicleSelectButton.Interactable = false;
            if (_buttonText.IsAlive()) _buttonText.Text = "Select";
            SetText(vehiclePrice, "");
            return;
        }
        // Without a live fleet manager ownership cannot be confirmed, so the vehicle is offered
        // for sale; CanBeBought then refuses the purchase before any credits are touched.
        if (!vehicleFleetManager.IsAlive() || !vehicleFleetManager.Owns(current))
        {
            SetShown(vehicleSelectButton, false);
            SetShown(vehicleTryPurchaseButton, true);
            SetText(vehiclePrice, current.vehiclePrice.ToString("N0", CultureInfo.CurrentCulture));
            if (vehicleTryPurchaseButton.IsAlive())
            {
                // The lambda holds the vehicle it was made for, so the listener is replaced at
                // each update; a leftover one would also open the purchase of the vehicle shown
                // before.
                ReplaceListener(vehicleTryPurchaseButton, ref _tryPurchaseListener, () => TryPurchase(current));
            }
            return;
        }
        SetShown(vehicleTryPurchaseButton, false);
        SetShown(vehicleSelectButton, true);
        SetText(vehiclePrice, "");
    }

    /// <summary>Opens the purchase of a vehicle: the confirmation when the credits cover its price, else the not-enough window.</summary>
    public void TryPurchase(VehiclePrefabSet? set)
    {
        if (set is null || !CanBeBought(set)) return;
        var price = set.vehiclePrice;
        var balance = CurrencyService.Instance.Balance;
        // A balance equal to the price is enough. With a price of 5,000 and a balance of 3,200 the
        // alert names the missing 1,800; with 5,000 in hand the confirmation opens.
        if (balance < price)
        {
            ShowNotEnough(price - balance);
            return;
        }
        if (confirmPurchaseWindow.IsAlive()) confirmPurchaseWindow.SetActive(true);
        if (notEnoughAlertWindow.IsAlive()) notEnoughAlertWindow.SetActive(false);
        if (!vehicleConfirmPurchaseButton.IsAlive()) return;
        vehicleConfirmPurchaseButton.Interactable = true;
        // The price is fixed in the lambda, so ConfirmPurchase charges the amount compared here
        // even if the set's price changes while the window is open.
        ReplaceListener(vehicleConfirmPurchaseButton, ref _confirmPurchaseListener, () => ConfirmPurchase(set, price));
    }

    private void ConfirmPurchase(VehiclePrefabSet set, int price)
    {
        var confirm = vehicleConfirmPurchaseButton;
        // Disabled while the purchase runs, so a second click cannot start another; all three
        // branches below lead to the line that enables it again.
        if (confirm.IsAlive()) confirm.Interactable = false;
        // Checked again because the vehicle may have been granted, or the fleet manager lost,
        // after the window opened.
        if (!CanBeBought(set))
        {
            if (confirmPurchaseWindow.IsAlive()) confirmPurchaseWindow.SetActive(false);
        }
        else if (CurrencyService.Instance.TrySpend(price))
        {
            // Reached only once the credits are spent. CanBeBought has just found the fleet
            // manager alive, which is what the null-forgiving operator relies on.
            vehicleFleetManager!.Grant(set);
            if (confirmPurchaseWindow.IsAlive()) confirmPurchaseWindow.SetActive(false);
            UpdateSelectionVsPurchaseButton(set);
            // Buying also selects: the vehicle on show is stored as the player's choice, and the
            // camera glides Home if the showroom was the page left.
            ConfirmSelectionUi();
        }
        else
        {
            // The balance is read afresh, as it may have dropped since TryPurchase compared it
            // with the price.
            ShowNotEnough(price - CurrencyService.Instance.Balance);
            if (confirmPurchaseWindow.IsAlive()) confirmPurchaseWindow.SetActive(false);
        }
        if (confirm.IsAlive()) confirm.Interactable = true;
    }

    // Credits are spent only when the vehicle can then be granted: it has a price, a fleet manager
    // will store it, and it is not owned already.
    private bool CanBeBought(VehiclePrefabSet set)
    {
        // Zero and negative prices are both refused, so a vehicle without a set price cannot be
        // had for nothing and such an amount never reaches TrySpend.
        if (set.vehiclePrice <= 0)
        {
            Log.Warning($"[MenuUIManager] {set.vehicleName} has no price and cannot be bought.");
            return false;
        }
        if (!vehicleFleetManager.IsAlive())
        {
            Log.Error($"[MenuUIManager] No fleet manager to grant {set.vehicleName}; nothing was bought.");
            return false;
        }
        if (!vehicleFleetManager.Owns(set)) return true;
        Log.Warning($"[MenuUIManager] {set.vehicleName} is owned already.");
        return false;
    }

    private void SwitchPage(Page target)
    {
        // The old page is kept for the glide test below. The new one is stored before the spawn
        // calls, so a VehicleChanged raised by them already sees the target page.
        var previous = _currentPage;
        _currentPage = target;
        SetShown(homePage, target == Page.Home);
        SetShown(playerWindow, target == Page.Home);
        SetShown(vehiclesPage, target == Page.Vehicles);
        SetShown(showroomPage, target == Page.Showroom);
        if (upperRightDashboard.IsAlive()) upperRightDashboard.Owner.SetActive(target != Page.Showroom);
        switch (target)
        {
            case Page.Showroom:
                // Filled from the vehicle current at this moment; if the spawn below changes it,
                // OnVehicleChanged fills the details again.
                UpdateShowroomUI(selector.IsAlive() ? selector.Current : null);
                cameraManager?.SetCameraPosition(MenuLocation.Showroom);
                cameraManager?.EnableCameraRendering();
                if (selector.IsAlive()) selector.SpawnSavedInShowroom();
                break;
            case Page.Vehicles:
                // Rendering stays off until a switch to Showroom or Home turns it on, so a new
                // page that shows the scene has to enable it as well.
                cameraManager?.DisableCameraRendering();
                break;
            default:
                // Glides only if a selection was confirmed and the page left is the showroom.
                // BackToHome from the showroom finds the flag false, so the camera jumps.
                if (_animateHomeTransition && previous == Page.Showroom) cameraManager?.TransitionTo(MenuLocation.HomePage, HomeGlideSeconds);
                else cameraManager?.SetCameraPosition(MenuLocation.HomePage);
                _animateHomeTransition = false;
                cameraManager?.EnableCameraRendering();
                if (selector.IsAlive()) selector.SpawnSavedInHome();
                break;
        }
    }

    private void OnPreviewClicked(VehiclePrefabSet? set)
    {
        // The order matters: SwitchPage has the saved vehicle spawned, then PreWatchVehicle asks
        // for the clicked one. Reversed, the saved vehicle would be requested last and override
        // the click.
        SwitchPage(Page.Showroom);
        if (selector.IsAlive()) selector.PreWatchVehicle(set);
    }

    private void OnVehicleChanged(VehiclePrefabSet newCurrent)
    {
        UpdateSelectionVsPurchaseButton(newCurrent);
        // Details are redone only while the showroom is open; on any other page they can wait, as
        // entering the showroom fills them through SwitchPage.
        if (_currentPage == Page.Showroom) UpdateShowroomUI(newCurrent);
    }

    /// <summary>
    /// The index is ignored because the buttons depend on the vehicle and its ownership, not on the
    /// colour.
    /// </summary>
    private void OnVehicleColorChanged(int index) => UpdateSelectionVsPurchaseButton(selector.IsAlive() ? selector.Current : null);

    private void OnVehicleGranted(VehiclePrefabSet granted)
    {
        // Compared by reference, so the buttons change only when the granted set is the very
        // object on show; a grant of another vehicle leaves them alone.
        if (selector.IsAlive() && ReferenceEquals(granted, selector.Current)) UpdateSelectionVsPurchaseButton(granted);
    }

    private void UpdateShowroomUI(VehiclePrefabSet? set)
    {
        // With no vehicle the previous details stay in place instead of being blanked.
        if (set is null) return;
        SetText(vehicleNameTitle, set.vehicleName);
        SetShown(commonGrade, set.rarity == VehicleRarity.Common);
        SetShown(rareGrade, set.rarity == VehicleRarity.Rare);
        SetShown(epicGrade, set.rarity == VehicleRarity.Epic);
        SetShown(legenderyGrade, set.rarity == VehicleRarity.Legendary);
        if (vehicleClass.IsAlive())
        {
            // Lets the label read the colour codes as formatting instead of showing them as text.
            // Class A with a ppValue of 742 reads "A 742", the letter in #FF0089 and the number in
            // white.
            vehicleClass.RichText = true;
            vehicleClass.Text = string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color> ", ClassColorOf(set.vehicleClass), set.vehicleClass)
                                + string.Format(CultureInfo.InvariantCulture, "<color=#FFFFFF>{0}</color>", set.ppValue);
        }
        ShowRating(vehicleAcceleration, vehicleAccelerationSlider, set.acceleration);
        ShowRating(vehicleSpeed, vehicleSpeedSlider, set.speed);
        ShowRating(vehicleHandling, vehicleHandlingSlider, set.handling);
        ShowRating(vehicleStrength, vehicleStrengthSlider, set.strength);
    }

    /// <summary>The showroom's class colours, which differ from the badge plates for C and A.</summary>
    public static string ClassColorOf(VehicleClass vehicleClass) => vehicleClass switch
    {
        VehicleClass.D => "#0094FF",
        VehicleClass.C => "#A7FF00",
        VehicleClass.B => "#FF5D00",
        VehicleClass.A => "#FF0089",
        _ => "#FFFFFF",
    };

    private static void ShowRating(Label? label, Slider? slider, int value)
    {
        SetText(label, value.ToString(CultureInfo.InvariantCulture));
        // The rating goes in unscaled, so the slider's own range has to fit the scale of the
        // ratings.
        if (slider.IsAlive()) slider.Value = value;
    }

    private void UpdateVehicleOwnershipStatuses()
    {
        foreach (var card in previews)
        {
            if (card.prefabSet is null || !card.vehicleOwnershipStatus.IsAlive()) continue;
            // A missing fleet manager counts as not owned, which matches the choice made in
            // UpdateSelectionVsPurchaseButton.
            var owned = vehicleFleetManager.IsAlive() && vehicleFleetManager.Owns(card.prefabSet);
            card.vehicleOwnershipStatus.Text = owned ? OwnedText : LockedText;
            card.vehicleOwnershipStatus.Color = HexToColor(owned ? OwnedColor : LockedColor);
        }
    }

    private void RefreshSelectionIcons()
    {
        // The mark follows the stored name rather than selector.Current, so a vehicle that is
        // merely current, but not stored, gets no mark. A card without a set has its icon hidden.
        var selected = LocalStore.Current.GetString(PrefKeyName);
        foreach (var card in previews)
            SetShown(card.Current_Selection_Icon, card.prefabSet is not null && card.prefabSet.vehicleName == selected);
    }

    private void EnsureVehicleClassUIForPreviews()
    {
        // Called only from OnCreate, so a set given to a card later needs its badge updated
        // separately. The Russian warnings name the button that lacks a badge or a set.
        foreach (var card in previews)
        {
            if (!card.previewButton.IsAlive()) continue;
            var badge = card.previewButton.GetComponentInChildren<VehicleClassUI>(includeInactive: true);
            var name = card.previewButton.Owner.Name;
            if (badge is null)
            {
                Log.Warning("[MenuUIManager] У кнопки " + name + " не найден дочерний VehicleClassUI.");
            }
            else if (card.prefabSet is not null)
            {
                badge.SetFromPrefabSet(card.prefabSet);
            }
            else
            {
                badge.Clear();
                Log.Warning("[MenuUIManager] Для " + name + " не задан VehiclePrefabSet.");
            }
        }
    }

    private void ShowNotEnough(int shortage)
    {
        SetText(notEnoughAlert, string.Format(CultureInfo.CurrentCulture, NotEnoughFormat, shortage));
        // Alert and confirmation exclude each other: this pair of calls is the reverse of the one
        // in TryPurchase.
        if (notEnoughAlertWindow.IsAlive()) notEnoughAlertWindow.SetActive(true);
        if (confirmPurchaseWindow.IsAlive()) confirmPurchaseWindow.SetActive(false);
    }

    /// <summary>
    /// Plain digits without grouping, unlike the price: 12500 reads "12500" here, but "12,500" as a
    /// price under US English settings.
    /// </summary>
    private void UpdateCurrencyDisplay(int newBalance) => SetText(currencyBalance, newBalance.ToString(CultureInfo.InvariantCulture));

    private void UpdateTrophyDisplay(int newBalance) => SetText(trophyBalance, newBalance.ToString(CultureInfo.InvariantCulture));

    private static Color HexToColor(string hex) => Color.ParseHtmlOrWhite(hex);

    // Only this menu's own listener is replaced: the button's click sound listens as well.
    private static void ReplaceListener(Button button, ref Action? current, Action next)
    {
        // Removal needs the stored delegate, since a newly made lambda with its own captured
        // values would not match the old one. On the first call current is null and nothing is
        // removed.
        if (current is not null) button.Clicked.RemoveListener(current);
        current = next;
        button.Clicked.AddListener(next);
    }

    private static void SetText(Label? label, string text)
    {
        if (label.IsAlive()) label.Text = text;
    }

    private static void SetShown(Component? component, bool shown)
    {
        // Switches the whole object that carries the component, so its children appear and
        // disappear with it.
        if (component.IsAlive()) component.Owner.SetActive(shown);
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.IsAlive()) obj.SetActive(shown);
    }
}
