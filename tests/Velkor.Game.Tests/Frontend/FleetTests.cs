using Velkor.Engine;
using Velkor.Engine.Storage;
using Velkor.Game.Tests.Core;

namespace Velkor.Game.Tests.Frontend;

/// <summary>
/// Tests which vehicles VehicleFleetManager counts as owned and what a grant does. AddFleet creates
/// the manager in a GarageRig world, and ownership is then checked through Owns, the available and
/// locked lists, and the "OwnedVehicle_" keys in the store. Stored ownership must be written before
/// AddFleet, because it is read at creation.
/// </summary>
public sealed class FleetTests
{
    /// <summary>
    /// The object stays inactive until fleetData is set, so the manager finds its catalogue when it
    /// is activated.
    /// </summary>
    private static VehicleFleetManager AddFleet(GarageRig rig, VehicleFleetData? data)
    {
        var obj = rig.World.CreateObject("Fleet");
        obj.SetActive(false);
        var fleet = obj.AddComponent<VehicleFleetManager>();
        fleet.fleetData = data;
        obj.SetActive(true);
        return fleet;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_int_1_makes_a_bought_vehicle_owned_at_creation(int stored, bool owned)
    {
        using var rig = new GarageRig();
        rig.Store.SetInt("OwnedVehicle_Bravo", stored);
        // The text "1" does not count as the number 1, so Charlie stays locked.
        rig.Store.SetString("OwnedVehicle_Charlie", "1");
        // Zulu is not in the catalogue, so its key must not alter either list.
        rig.Store.SetInt("OwnedVehicle_Zulu", 1);

        var fleet = AddFleet(rig, rig.Fleet());

        Assert.Equal(owned, fleet.Owns(rig.Set("Bravo")));
        Assert.False(fleet.Owns(rig.Set("Charlie")));
        Assert.True(fleet.Owns(rig.Set("Alpha")));
        Assert.False(fleet.Owns(null));
        Assert.Equal(owned ? ["Alpha", "Bravo"] : ["Alpha"], VehicleFleetManager.GetAvailableVehicles(fleet, fleet).Select(v => v.vehicleName));
        // Of five vehicles, three are locked when Bravo is owned and four when it is not; Delta is
        // among them although its price is 0.
        Assert.Equal(rig.Catalogue.Count - (owned ? 2 : 1), VehicleFleetManager.GetLockedVehicles(fleet, fleet).Count);
    }

    [Fact]
    public void Only_the_first_grant_of_a_vehicle_stores_saves_and_tells_listeners()
    {
        var store = new CountingStore();
        using var rig = new GarageRig(store);
        var fleet = AddFleet(rig, rig.Fleet());
        var granted = new List<string>();
        // Records the number of saves at the moment of the event; 1 shows that the grant is saved
        // before listeners hear of it.
        var savedWhenTold = new List<int>();
        fleet.OnVehicleGranted += set =>
        {
            granted.Add(set.vehicleName);
            savedWhenTold.Add(store.Saves);
        };

        fleet.Grant(rig.Set("Bravo"));
        fleet.Grant(rig.Set("Bravo"));
        fleet.Grant(rig.Set("Alpha"));
        fleet.Grant(null);

        Assert.Equal(["Bravo"], granted);
        Assert.Equal([1], savedWhenTold);
        Assert.Equal(1, store.Saves);
        Assert.Equal(1, store.GetInt("OwnedVehicle_Bravo"));
        Assert.False(store.HasKey("OwnedVehicle_Alpha"));
        Assert.True(fleet.Owns(rig.Set("Bravo")));
    }

    [Fact]
    public void Without_a_catalogue_the_fleet_is_empty_and_a_grant_still_stores_and_tells()
    {
        using var rig = new GarageRig();
        var fleet = AddFleet(rig, null);
        var granted = 0;
        fleet.OnVehicleGranted += _ => granted++;

        fleet.Grant(rig.Set("Echo"));

        Assert.Empty(fleet.Vehicles);
        Assert.Equal(1, granted);
        Assert.True(fleet.Owns(rig.Set("Echo")));
        Assert.Equal(1, rig.Store.GetInt("OwnedVehicle_Echo"));
    }
}
