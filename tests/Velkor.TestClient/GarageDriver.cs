/*
 * Runs the garage visit as a lazy iterator: Visit yields false while it waits for the menu and
 * relays each value Press yields, so its locals carry over from step to step. The order matters,
 * as the card comes before the paint, the paint before Buy or Select, and the stored selection is
 * read last. A refused step logs an error and ends the sequence, so the milestones after it are
 * not reported.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;
using Velkor.Engine.UI;
using static Velkor.TestClient.ButtonSteps;

namespace Velkor.TestClient;

/// <summary>
/// Visits the garage as a player would, one button a frame: Home's garage button, the vehicle's
/// card, the paint buttons until the wanted colour is on show, then Buy and Confirm (which also
/// selects) or Select. It reports the balances when the menu is up, the purchase and the stored
/// selection, and is done when the selection is stored.
/// </summary>
public sealed class GarageDriver : StepDriver
{
    private const int MaxPaintPresses = 64;

    protected override bool Visits(ClientOptions options) => options.VisitsGarage;

    protected override IEnumerable<bool> Visit(ClientOptions options)
    {
        // The pattern also rejects null, so the loop waits both for the menu to exist and for Home
        // to be its page.
        MenuUIManager? menu;
        while ((menu = World.FindFirst<MenuUIManager>()) is not { CurrentPage: MenuUIManager.Page.Home }) yield return false;
        Report(new Milestone(Milestone.Balance) { Credits = CurrencyService.Instance.Balance, Trophies = CurrencyService.TrophyService.Instance.Balance });

        // Buy wins when both are set; without it, Select must be non-null.
        var vehicle = options.Buy ?? options.Select!;
        foreach (var acted in Press(() => World.FindObject(GarageScene.GarageButtonName)?.GetComponent<Button>())) yield return acted;
        var entry = menu.previews.Find(p => p.prefabSet?.vehicleName == vehicle);
        if (entry.previewButton is not { } card)
        {
            Log.Error($"[TestClient] The garage has no vehicle '{vehicle}'.");
            yield break;
        }
        foreach (var acted in Press(() => card)) yield return acted;

        if (options.Color is { } color)
        {
            var selector = World.FindFirst<VehicleSelector>()!;
            // The index is read again after each press, so a colour already on show needs none. A
            // match on press 64 still succeeds, because the loop condition runs before the limit
            // check.
            for (var presses = 0; selector.CurrentColorIndex != color; presses++)
            {
                if (presses == MaxPaintPresses)
                {
                    Log.Error($"[TestClient] '{vehicle}' has no colour {color}.");
                    yield break;
                }
                foreach (var acted in Press(() => World.FindObject(GarageScene.NextColorButtonName)?.GetComponent<Button>())) yield return acted;
            }
        }

        if (options.Buy is not null)
        {
            foreach (var acted in Press(() => menu.vehicleTryPurchaseButton)) yield return acted;
            // The confirmation window being open is the sign that the purchase may go on.
            if (menu.confirmPurchaseWindow is not { ActiveSelf: true })
            {
                Log.Error($"[TestClient] Buying '{vehicle}' was refused: {menu.notEnoughAlert?.Text}");
                yield break;
            }
            foreach (var acted in Press(() => menu.vehicleConfirmPurchaseButton)) yield return acted;
            // Comparing with true makes a missing fleet manager count as not owned.
            if (menu.vehicleFleetManager?.Owns(entry.prefabSet) != true)
            {
                Log.Error($"[TestClient] Buying '{vehicle}' failed: {menu.notEnoughAlert?.Text}");
                yield break;
            }
            Report(new Milestone(Milestone.VehicleBought) { Vehicle = vehicle, Credits = CurrencyService.Instance.Balance });
        }
        else
        {
            foreach (var acted in Press(() => menu.vehicleSelectButton)) yield return acted;
        }

        var store = LocalStore.Current;
        // Read back from the store, so the milestone shows what was saved and not what the options
        // asked for.
        var selected = store.GetString(VehicleSelector.PrefKeyName);
        Report(new Milestone(Milestone.VehicleSelected)
        {
            Vehicle = selected,
            Template = LocalPlayerPrefs.LoadMultiplayerPrefabName(),
            Color = store.GetInt(VehicleSelector.PrefKeyColorIndexPrefix + selected),
        });
    }
}
