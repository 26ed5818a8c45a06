/*
 * Follows a garage purchase from the buyer's balance to what every client sees in the arena. Both
 * tests start three Mayhem players, one of them with the BuysBulwark options. The first reads the
 * buyer's own milestones, and the second looks up the buyer's actor number in each client's
 * reports.
 */
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>The garage: a vehicle and a colour chosen there are the ones the room plays with.</summary>
public sealed class GarageTests(ITestOutputHelper output)
{
    /// <summary>
    /// The purchase leaves 1000 of these 6000 credits, so the vehicle costs 5000; starting with
    /// less than that would break both tests.
    /// </summary>
    private static readonly string[] BuysBulwark = ["--credits", "6000", "--buy", "Bulwark", "--color", "2"];

    [Fact]
    public async Task A_vehicle_bought_and_painted_in_the_garage_is_stored_before_Play_and_the_match_goes_on()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        var buyer = match.Join("alpha", "Mayhem", BuysBulwark);
        TestClientProcess[] players = [buyer, match.Join("bravo", "Mayhem"), match.Join("charlie", "Mayhem")];

        var balance = await Match.ExpectAsync(buyer, Milestone.Balance);
        var bought = await Match.ExpectAsync(buyer, Milestone.VehicleBought);
        var selected = await Match.ExpectAsync(buyer, Milestone.VehicleSelected);
        var pressed = await Match.ExpectAsync(buyer, Milestone.PlayPressed);
        await Match.ExpectAllAsync(players, Milestone.ArenaLoaded);

        // This balance is the one from before the purchase; the credits in the next check are what
        // remains after it.
        Assert.Equal((6000, 0), (balance.Milestone.Credits, balance.Milestone.Trophies));
        Assert.Equal(("Bulwark", 1000), (bought.Milestone.Vehicle, bought.Milestone.Credits));
        Assert.Equal(("Bulwark", "Vehicle_Bulwark", 2), (selected.Milestone.Vehicle, selected.Milestone.Template, selected.Milestone.Color));
        // Equal arrival times pass, since two milestones can arrive within one tick of the clock.
        Assert.True(selected.ArrivedAt <= pressed.ArrivedAt, "the garage visit ends before Play is pressed");
        Assert.All(players, Milestones.AssertClean);
    }

    /// <summary>
    /// The choice is checked at two stages on each client: as published for the player, then as the
    /// vehicle seen in the arena.
    /// </summary>
    [Fact]
    public async Task In_the_next_match_every_client_sees_the_buyer_in_that_vehicle_and_colour()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        var buyer = match.Join("alpha", "Mayhem", BuysBulwark);
        TestClientProcess[] players = [buyer, match.Join("bravo", "Mayhem"), match.Join("charlie", "Mayhem")];
        var actor = (await Match.ExpectAsync(buyer, Milestone.JoinedRoom)).Milestone.Actor;

        // The buyer is among the players, so its own view is checked too.
        foreach (var player in players)
        {
            // Waits for the actor only and compares the vehicle afterwards, so a wrong vehicle
            // fails with its values shown rather than as a timeout.
            var published = await player.WaitForAsync(m => m.Event == Milestone.PlayerVehicle && m.Actor == actor, Match.MilestoneTimeout);
            Assert.True(published is not null, $"{player.Profile} never saw the buyer's vehicle published");
            Assert.Equal(("Vehicle_Bulwark", 2), (published.Milestone.Template, published.Milestone.Color));
            var spawned = await player.WaitForAsync(m => m.Event == Milestone.VehicleSeen && m.Actor == actor, Match.MilestoneTimeout);
            Assert.True(spawned is not null, $"{player.Profile} never saw the buyer's vehicle in the arena");
            Assert.Equal(("Vehicle_Bulwark", 2), (spawned.Milestone.Template, spawned.Milestone.Color));
        }
        Assert.All(players, Milestones.AssertClean);
    }
}
