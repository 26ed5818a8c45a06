/*
 * Turns clicks on the preset and region buttons into settings and recolours both groups to match.
 * OnCreate attaches the click listeners through Listen and follows the static change event of
 * URPAssetSwitcher, so a preset changed elsewhere shows here too. The region row is coloured only
 * when the menu raises SettingsOpened or a region is clicked. OnDestroyed takes the handlers off
 * again, using the menu and buttons recorded when they were attached.
 */
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Storage;
using Velkor.Engine.UI;

/// <summary>
/// The settings page's preset pair and region row: the chosen button is white with a dark label
/// and cannot be pressed again, the others dark with white labels. A new preset is applied
/// through the preset switcher; a new region is stored and the client moved there, but not while
/// a quick match is being searched for.
/// </summary>
public sealed class SettingsUIController : Behaviour
{
    /// <summary>
    /// Taken from RegionConnectManager so that both classes use the same stored entry.
    /// </summary>
    public const string RegionPrefKey = RegionConnectManager.RegionPrefKey;

    public static readonly Color SelectedColor = Color.FromBytes(255, 255, 255, 255);
    public static readonly Color UnselectedColor = Color.FromBytes(28, 28, 43, 212);
    public static readonly Color SelectedTextColor = Color.FromBytes(20, 21, 39, 255);
    public static readonly Color UnselectedTextColor = Color.FromBytes(255, 255, 255, 255);

    public MenuUIManager? menu;
    public URPAssetSwitcher? urpSwitcher;
    public Button? balancedButton;
    public Button? performantButton;
    public Button? euRegionButton;
    public Button? naRegionButton;
    public Button? asiaRegionButton;

    private readonly List<(Button Button, Action Listener)> _listeners = [];
    /// <summary>
    /// The menu really subscribed to, kept apart because the public field could be reassigned
    /// before OnDestroyed.
    /// </summary>
    private MenuUIManager? _subscribedMenu;

    protected override void OnCreate()
    {
        // An assigned switcher wins over the search. With none found, SetQuality does nothing, yet
        // the buttons still show the static IsBalanced.
        if (!urpSwitcher.IsAlive()) urpSwitcher = World.FindFirst<URPAssetSwitcher>();
        if (!urpSwitcher.IsAlive()) Log.Error("[SettingsUIController] URPAssetSwitcher not found in the scene.");
        if (menu.IsAlive())
        {
            _subscribedMenu = menu;
            menu.SettingsOpened += OnSettingsOpened;
            menu.SettingsClosed += OnSettingsClosed;
        }
        Listen(balancedButton, () => SetQuality(true));
        Listen(performantButton, () => SetQuality(false));
        Listen(euRegionButton, () => OnRegionButtonClicked("eu"));
        Listen(naRegionButton, () => OnRegionButtonClicked("us"));
        Listen(asiaRegionButton, () => OnRegionButtonClicked("asia"));
        URPAssetSwitcher.OnQualityModeChanged += UpdateQualityButtonsVisual;
        UpdateQualityButtonsVisual(URPAssetSwitcher.IsBalanced);
    }

    protected override void OnDestroyed()
    {
        if (_subscribedMenu is not null)
        {
            _subscribedMenu.SettingsOpened -= OnSettingsOpened;
            _subscribedMenu.SettingsClosed -= OnSettingsClosed;
        }
        // The event is static, so a handler left on it would keep this controller reachable and
        // called after its destruction.
        URPAssetSwitcher.OnQualityModeChanged -= UpdateQualityButtonsVisual;
        foreach (var (button, listener) in _listeners)
            if (button.IsAlive()) button.Clicked.RemoveListener(listener);
        _listeners.Clear();
    }

    internal void OnSettingsOpened()
    {
        UpdateQualityButtonsVisual(URPAssetSwitcher.IsBalanced);
        // The default region is marked when none has been stored yet.
        UpdateRegionButtonsVisual(LocalStore.Current.GetString(RegionPrefKey, RegionCodes.Default));
    }

    internal void OnSettingsClosed()
    {
    }

    // The pair shows the preset really applied: a preset that could not be applied leaves the old one chosen.
    internal void SetQuality(bool isBalanced)
    {
        if (!urpSwitcher.IsAlive()) return;
        if (isBalanced) urpSwitcher.SetBalanced();
        else urpSwitcher.SetPerformant();
        UpdateQualityButtonsVisual(URPAssetSwitcher.IsBalanced);
    }

    internal void OnRegionButtonClicked(string regionCode)
    {
        // Leaving before anything is written keeps the stored region, the marked button and the
        // connection in agreement.
        if (MatchmakingManager.IsSearching) return;
        // Stored and saved before the switch, so the choice is on record however the move turns
        // out.
        LocalStore.Current.SetString(RegionPrefKey, regionCode);
        LocalStore.Current.Save();
        UpdateRegionButtonsVisual(regionCode);
        RegionConnectManager.SwitchRegion(regionCode);
    }

    internal void UpdateQualityButtonsVisual(bool qualityIsBalanced)
    {
        UpdateButtonVisual(balancedButton, qualityIsBalanced);
        UpdateButtonVisual(performantButton, !qualityIsBalanced);
    }

    internal void UpdateRegionButtonsVisual(string selectedRegion)
    {
        // The match is exact and case-sensitive: "us" marks naRegionButton, while a code such as
        // "jp" leaves all three buttons dark and pressable.
        UpdateButtonVisual(euRegionButton, selectedRegion == "eu");
        UpdateButtonVisual(naRegionButton, selectedRegion == "us");
        UpdateButtonVisual(asiaRegionButton, selectedRegion == "asia");
    }

    internal static void UpdateButtonVisual(Button? button, bool isSelected)
    {
        if (!button.IsAlive()) return;
        if (button.TargetGraphic is { } image) image.Color = isSelected ? SelectedColor : UnselectedColor;
        // Being passed here as unselected is what makes a formerly chosen button pressable again,
        // so a group must be updated as a whole.
        button.Interactable = !isSelected;
        if (button.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Color = isSelected ? SelectedTextColor : UnselectedTextColor;
    }

    private void Listen(Button? button, Action listener)
    {
        if (!button.IsAlive()) return;
        button.Clicked.AddListener(listener);
        // Kept as a pair because OnDestroyed can remove a listener only with the same delegate.
        _listeners.Add((button, listener));
    }
}
