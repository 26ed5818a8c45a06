/*
 * Checks which vehicle VehicleSelector puts on the home stand or in the showroom, and what it
 * stores. The Selector helper activates a fleet and then a selector with its model pool and colour
 * cycler; activation alone loads the home vehicle, so tests of that load seed the store first.
 * From there a preview call changes Current, asks the pool for a model, paints it and raises
 * VehicleChanged, which the helper records in a list. Previewing stores no selection; confirming
 * does.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;

namespace Velkor.Game.Tests.Frontend;

public sealed class SelectorTests
{
    /// <summary>
    /// The two stands differ only in X, so a model's position tells which of them it is on.
    /// </summary>
    private static readonly Vector3 Home = new(0, 0.14f, 0);
    private static readonly Vector3 Locker = new(5, 0.14f, 0);

    /// <summary>The fleet, then the selector with its pool, cycler and bounce, as the main menu builds them.</summary>
    private static (VehicleSelector Selector, VehicleFleetManager Fleet, List<string> Shown) Selector(GarageRig rig, VehicleFleetData? data = null)
    {
        // The fleet and the selector share one catalogue, so a vehicle's ownership and its place
        // in the list come from the same entries.
        data ??= rig.Fleet();
        var fleetObject = rig.World.CreateObject("Fleet");
        fleetObject.SetActive(false);
        var fleet = fleetObject.AddComponent<VehicleFleetManager>();
        fleet.fleetData = data;
        // The fleet is activated before the selector, which needs to know what is owned as soon as
        // it starts.
        fleetObject.SetActive(true);

        var obj = rig.World.CreateObject("Selector");
        obj.SetActive(false);
        var pool = obj.AddComponent<MenuSpawnManager>();
        pool.homePosition = Home;
        pool.lockerPosition = Locker;
        var selector = obj.AddComponent<VehicleSelector>();
        selector.fleetData = data;
        selector.colorCycler = obj.AddComponent<VehicleColorCycler>();
        selector.suspension = obj.AddComponent<SuspensionSimulation>();
        var shown = new List<string>();
        // Subscribing before activation is what lets the list catch the first vehicle, which is
        // shown during the selector's own start.
        selector.VehicleChanged += set => shown.Add(set.vehicleName);
        obj.SetActive(true);
        return (selector, fleet, shown);
    }

    /// <summary>
    /// Fails unless exactly one menu model is active, so it also checks that the pool hid the
    /// previous one.
    /// </summary>
    private static SceneObject OnShow(GarageRig rig) =>
        Assert.Single(rig.World.RootObjects, o => o.Name.StartsWith("TestMenu_", StringComparison.Ordinal) && o.ActiveSelf);

    /// <summary>
    /// With nothing stored, Alpha is both shown and stored. An unowned Charlie or an unknown Zulu
    /// falls back to Alpha on the stand, yet the stored name is left alone, so the player's choice
    /// is not overwritten by the fallback.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0], "Alpha", "Alpha")]
    [InlineData("Charlie", new[] { "Charlie" }, "Charlie", "Charlie")]
    [InlineData("Charlie", new string[0], "Alpha", "Charlie")]
    [InlineData("Zulu", new string[0], "Alpha", "Zulu")]
    [InlineData("Alpha", new string[0], "Alpha", "Alpha")]
    public void The_home_stand_shows_the_stored_vehicle_only_when_it_is_owned(string? stored, string[] bought, string shown, string storedAfter)
    {
        using var rig = new GarageRig();
        if (stored is not null) rig.Store.SetString("SelectedVehicleName", stored);
        foreach (var name in bought) rig.Store.SetInt("OwnedVehicle_" + name, 1);

        var (selector, _, changes) = Selector(rig);

        Assert.Equal(shown, selector.Current!.vehicleName);
        // A single entry means that the fallback is settled before anything is announced; the
        // rejected vehicle raises no event.
        Assert.Equal([shown], changes);
        Assert.Equal(storedAfter, rig.Store.GetString("SelectedVehicleName"));
        var model = OnShow(rig);
        Assert.Equal(GarageRig.MenuTemplate(shown), model.Name);
        Assert.Equal(Home, model.Transform.Position);
    }

    [Theory]
    [InlineData(new[] { "Charlie", "Echo" }, "Charlie")]
    [InlineData(new string[0], "Bravo")]
    public void Without_a_vehicle_owned_by_default_the_home_stand_takes_the_first_owned_then_the_first_entry(string[] bought, string shown)
    {
        using var rig = new GarageRig();
        // Alpha is left out, so nothing is owned by default. With Charlie and Echo bought, list
        // order decides for Charlie; with nothing bought, Bravo is shown although it is not owned.
        var data = new VehicleFleetData { vehicles = [rig.Set("Bravo"), rig.Set("Charlie"), rig.Set("Echo")] };
        rig.Store.SetString("SelectedVehicleName", "Bravo");
        foreach (var name in bought) rig.Store.SetInt("OwnedVehicle_" + name, 1);

        var (selector, _, _) = Selector(rig, data);

        Assert.Equal(shown, selector.Current!.vehicleName);
    }

    [Fact]
    public void A_first_run_stores_the_first_entry_and_shows_the_first_vehicle_owned_by_default()
    {
        using var rig = new GarageRig();
        // Alpha is placed last on purpose: the stored name comes from the first entry, Echo, while
        // the stand looks for the vehicle owned by default, so the two results differ.
        var data = new VehicleFleetData { vehicles = [rig.Set("Echo"), rig.Set("Bravo"), rig.Set("Alpha")] };

        var (selector, _, _) = Selector(rig, data);

        Assert.Equal("Alpha", selector.Current!.vehicleName);
        Assert.Equal("Echo", rig.Store.GetString("SelectedVehicleName"));
    }

    [Fact]
    public void An_empty_or_missing_catalogue_shows_nothing_and_says_why()
    {
        using var rig = new GarageRig();
        using var log = LogCapture.ExpectErrors();

        var (empty, _, changes) = Selector(rig, new VehicleFleetData());
        // Added to an active object, this selector starts at once with no fleetData. It logs the
        // second error, that the fleet provider is not set, while the empty catalogue causes the
        // first.
        var missing = rig.World.CreateObject("Unset").AddComponent<VehicleSelector>();

        Assert.Null(empty.Current);
        Assert.Null(missing.Current);
        Assert.Empty(changes);
        Assert.Equal(["Vehicle list is empty – nothing to load.", "IVehicleFleetProvider не задан."], log.Errors);
    }

    [Fact]
    public void The_showroom_opens_on_the_stored_vehicle_even_unowned_and_reuses_one_instance_per_model()
    {
        using var rig = new GarageRig();
        rig.Store.SetString("SelectedVehicleName", "Echo");
        var (selector, _, changes) = Selector(rig);
        // Echo is stored but not owned, so the home stand starts with Alpha; the showroom below
        // ignores ownership and takes Echo.
        var alpha = OnShow(rig);

        selector.SpawnSavedInShowroom();
        var echo = OnShow(rig);
        Assert.Equal(("Echo", Locker), (selector.Current!.vehicleName, echo.Transform.Position));
        Assert.False(alpha.ActiveSelf);

        // Alpha's model already exists, so the pool moves that same instance to the showroom
        // position.
        selector.PreWatchVehicle(rig.Set("Alpha"));
        Assert.Same(alpha, OnShow(rig));
        Assert.Equal(Locker, alpha.Transform.Position);

        selector.StopPreWatchVehicle();
        Assert.Same(alpha, OnShow(rig));
        Assert.Equal(Home, alpha.Transform.Position);
        // The event follows each showing, not each change of vehicle: Alpha appears twice at the
        // end, first in the showroom and then back home.
        Assert.Equal(["Alpha", "Echo", "Alpha", "Alpha"], changes);
        // Inactive models are counted too, so four showings of two vehicles created only two
        // objects.
        Assert.Equal(2, rig.World.RootObjects.Count(o => o.Name.StartsWith("TestMenu_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Confirming_stores_the_vehicle_on_show_and_the_colour_it_wears()
    {
        using var rig = new GarageRig();
        var (selector, _, _) = Selector(rig);
        // Written after the selector has started, which is early enough because a vehicle's colour
        // is read when it is shown. Index 3 plus one step gives the 4 expected below.
        rig.Store.SetInt("SelectedColorIndex_Echo", 3);
        selector.PreWatchVehicle(rig.Set("Echo"));
        selector.colorCycler!.NextColor();

        selector.ConfirmVehicleSelection();

        Assert.Equal("Echo", rig.Store.GetString("SelectedVehicleName"));
        Assert.Equal(4, rig.Store.GetInt("SelectedColorIndex_Echo"));
        Assert.Equal("Echo", rig.Store.GetString(LocalPlayerPrefs.PrefKeyPrefab));
        Assert.Equal("Vehicle_Echo", rig.Store.GetString(LocalPlayerPrefs.PrefKeyMultiplayer));
        // Only the vehicle on show gets a colour key; for Alpha, which has none, the saved index
        // reads as 0.
        Assert.False(rig.Store.HasKey("SelectedColorIndex_Alpha"));
        Assert.Equal(4, selector.GetSavedColorIndex("Echo"));
        Assert.Equal(0, selector.GetSavedColorIndex("Alpha"));
    }

    [Fact]
    public void A_model_that_is_not_registered_leaves_the_stand_as_it_was()
    {
        using var rig = new GarageRig();
        var (selector, _, _) = Selector(rig);
        var alpha = OnShow(rig);
        // The colours are borrowed from Alpha, so that the unregistered menu template is the only
        // thing wrong with this vehicle.
        var missing = new VehiclePrefabSet { vehicleName = "Ghost", menuPrefab = "Menu_Ghost", colorSet = rig.Set("Alpha").colorSet };
        using var log = LogCapture.Start();

        selector.PreWatchVehicle(missing);

        Assert.Same(alpha, OnShow(rig));
        Assert.Equal(["[MenuSpawnManager] Menu template 'Menu_Ghost' is not registered."], log.Warnings);
        // Current follows the request even when no model could be shown, so it can name a
        // different vehicle from the one on the stand.
        Assert.Equal("Ghost", selector.Current!.vehicleName);
    }

    [Fact]
    public void Showing_a_model_paints_its_body_spoiler_and_wheels_in_its_own_vehicles_colours()
    {
        using var rig = new GarageRig();
        rig.Store.SetInt("SelectedColorIndex_Charlie", 3);
        var (selector, _, _) = Selector(rig);

        selector.PreWatchVehicle(rig.Set("Charlie"));

        var renderers = OnShow(rig).GetComponent<VehicleRenderers>()!;
        var menu = rig.Set("Charlie").colorSet.variants![3].menuColor;
        // Same, not Equal: the renderer must share the variant's own material rather than wear a
        // copy of it.
        Assert.Same(menu, renderers.bodyRenderer!.SharedMaterial);
        Assert.Same(menu, renderers.spoilerRenderer!.SharedMaterial);
        // Variant 3 has no wheel colour: the wheels wear the menu colour.
        Assert.All(renderers.wheelRenderers, w => Assert.Same(menu, w.SharedMaterial));
        Assert.Equal(3, selector.CurrentColorIndex);
    }
}
