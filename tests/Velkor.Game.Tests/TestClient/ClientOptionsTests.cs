/*
 * Checks how ClientOptionsParser turns command-line arguments into ClientOptions: the defaults,
 * the accepted values, and the reason given for each refusal. Tests of accepted input go through
 * the Parse helper, which fails on a refusal; the refusal test calls the parser directly. The last
 * test follows a parsed vehicle choice through the preference store to the properties the game
 * publishes for the player.
 */
using Velkor.Game.Tests.Core;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class ClientOptionsTests
{
    /// <summary>
    /// Puts a server address before the given arguments and fails with the parser's own error text
    /// if they are refused, so callers get options that are not null.
    /// </summary>
    private static ClientOptions Parse(params string[] extra)
    {
        var options = ClientOptionsParser.Parse(["--server", "127.0.0.1:5055", .. extra], out var error);
        Assert.True(options is not null, error);
        return options;
    }

    [Fact]
    public void Without_the_arena_options_the_client_leaves_a_second_after_the_load_and_drives_nothing()
    {
        // Only the server is given, so these values are the defaults; null stands for an option
        // that was not named.
        var options = Parse();

        Assert.Equal(TimeSpan.FromSeconds(1), options.Stay);
        Assert.Null(options.DumpVehiclesEvery);
        Assert.Null(options.Autopilot);
        Assert.Null(options.Vehicle);
        Assert.Null(options.RoundTimings);
        Assert.False(options.UntilRoundOver);
        Assert.False(options.CheckCameras);
    }

    [Fact]
    public void The_arena_options_are_read()
    {
        var options = Parse("--stay", "12", "--dump-vehicles-every", "0.2", "--autopilot", "point:10,-5", "--vehicle", "Dune", "--color", "3");

        Assert.Equal(TimeSpan.FromSeconds(12), options.Stay);
        Assert.Equal(TimeSpan.FromSeconds(0.2), options.DumpVehiclesEvery);
        Assert.Equal(AutopilotGoal.At(10, -5), options.Autopilot);
        // The short name Dune resolves to a catalogue entry, whose multiplayer prefab name carries
        // the Vehicle_ prefix.
        Assert.Equal(("Vehicle_Dune", 3), (options.Vehicle!.Vehicle.Set.multiplayerPrefabName, options.Vehicle.Color));
    }

    [Fact]
    public void The_front_end_options_the_number_of_matches_and_the_reconnect_are_read()
    {
        var options = Parse("--nickname", " Zoe_1 ", "--preset", "Performant", "--region", "asia", "--matches", "2", "--reconnect");

        // The nickname keeps its surrounding spaces, so the parser must not trim it.
        Assert.Equal((" Zoe_1 ", "Performant", "asia", 2, true), (options.Nickname, options.Preset, options.Region, options.Matches, options.Reconnect));
        Assert.Equal((1, false), (Parse().Matches, Parse().Reconnect));
    }

    [Fact]
    public void The_round_options_are_read_and_the_lengths_not_named_keep_the_designers_values()
    {
        var options = Parse("--round-timings", "free=8,shrink=12.5", "--until-round-over", "--check-cameras", "--autopilot", "mayhem");

        // Compares the whole set of timings, so a key that changed the wrong length, or reset one
        // not named, would fail here.
        Assert.Equal(RoundTimings.Designer with { MayhemFreeSeconds = 8, MayhemShrinkSeconds = 12.5f }, options.RoundTimings);
        Assert.Equal(AutopilotGoal.Mayhem, options.Autopilot);
        Assert.True(options.UntilRoundOver);
        Assert.True(options.CheckCameras);
        Assert.Equal(RoundTimings.Designer with { MayhemSpawnSeconds = 4, RaceSeconds = 30 }, Parse("--round-timings", "spawn=4,race=30").RoundTimings);
    }

    [Fact]
    public void The_colordash_autopilot_plays_to_win_unless_given_a_round_to_drop_out_in()
    {
        // A null round means the autopilot never stays put on purpose; the casts give both tuples
        // the same type.
        Assert.Equal((false, (int?)null), (Parse().ColorDashAutopilot, Parse().StayPutAtRound));
        Assert.Equal((true, (int?)null), (Parse("--colordash-autopilot").ColorDashAutopilot, Parse("--colordash-autopilot").StayPutAtRound));
        var dropping = Parse("--colordash-autopilot", "--stay-put-at-round", "3");
        Assert.Equal((true, (int?)3), (dropping.ColorDashAutopilot, dropping.StayPutAtRound));
    }

    [Fact]
    public void Shortened_heal_cooldown_and_a_self_inflicted_crash_are_read()
    {
        var options = Parse("--round-timings", "free=30,heal=6", "--damage-self", "40");

        // The heal cooldown shares the comma-separated list with the round lengths, under the key
        // heal.
        Assert.Equal(RoundTimings.Designer with { MayhemFreeSeconds = 30, HealCooldownSeconds = 6 }, options.RoundTimings);
        Assert.Equal(40f, options.DamageSelf);
    }

    /// <summary>
    /// Each row holds a piece of the expected message, then the arguments that cause it. The rows
    /// cover limits (zero, negative, NaN, a damage of 100), a key given twice or unknown, a missing
    /// value, options that need another one, and autopilots that exclude each other whichever comes
    /// first.
    /// </summary>
    [Theory]
    [InlineData("--preset: 'Ultra' is not a valid value", "--preset", "Ultra")]
    [InlineData("--region: 'mars' is not a valid value", "--region", "mars")]
    [InlineData("--matches: '0' is not a valid value", "--matches", "0")]
    [InlineData("--round-timings: 'free=0' is not a valid value", "--round-timings", "free=0")]
    [InlineData("--round-timings: 'free=-3' is not a valid value", "--round-timings", "free=-3")]
    [InlineData("--round-timings: 'spawn=NaN' is not a valid value", "--round-timings", "spawn=NaN")]
    [InlineData("--round-timings: 'free=8,free=9' is not a valid value", "--round-timings", "free=8,free=9")]
    [InlineData("--round-timings: 'lunch=30' is not a valid value", "--round-timings", "lunch=30")]
    [InlineData("--round-timings: 'free:8' is not a valid value", "--round-timings", "free:8")]
    [InlineData("--round-timings: 'heal=0' is not a valid value", "--round-timings", "heal=0")]
    [InlineData("--damage-self: '100' is not a valid value", "--damage-self", "100")]
    [InlineData("--damage-self: 'NaN' is not a valid value", "--damage-self", "NaN")]
    [InlineData("--color needs --vehicle", "--color", "2")]
    [InlineData("'Batmobile' is not a vehicle of the catalogue (Sprite, Dune", "--vehicle", "Batmobile")]
    [InlineData("Dune has colours 0 to 4, not 5", "--vehicle", "Dune", "--color", "5")]
    [InlineData("--color: '-1' is not a valid value", "--vehicle", "Dune", "--color", "-1")]
    [InlineData("--dump-vehicles-every: '0' is not a valid value", "--dump-vehicles-every", "0")]
    [InlineData("--autopilot: 'here' is not a valid value", "--autopilot", "here")]
    [InlineData("--stay needs a value", "--stay")]
    [InlineData("unknown option '--linger'", "--linger", "1")]
    [InlineData("--results: 'watch' is not a valid value", "--results", "watch")]
    [InlineData("--stay-put-at-round needs --colordash-autopilot", "--stay-put-at-round", "2")]
    [InlineData("--stay-put-at-round: '0' is not a valid value", "--colordash-autopilot", "--stay-put-at-round", "0")]
    [InlineData("--autopilot and --colordash-autopilot exclude each other", "--colordash-autopilot", "--autopilot", "nearest")]
    [InlineData("--race-autopilot excludes --autopilot and --colordash-autopilot", "--race-autopilot", "--autopilot", "nearest")]
    [InlineData("--race-autopilot excludes --autopilot and --colordash-autopilot", "--colordash-autopilot", "--race-autopilot")]
    public void Bad_arena_options_are_refused_with_the_reason(string reason, params string[] extra)
    {
        Assert.Null(ClientOptionsParser.Parse(["--server", "127.0.0.1:5055", .. extra], out var error));
        // Looks for a fragment, not the full message, which lets the Batmobile row stop partway
        // through the list of vehicles.
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("exit", ResultsChoice.Exit)]
    [InlineData("spectate", ResultsChoice.Spectate)]
    public void The_results_choice_is_read_and_without_it_nothing_is_pressed(string value, ResultsChoice expected)
    {
        Assert.Equal(expected, Parse("--results", value).Results);
        // Null keeps "no choice given" apart from both Exit and Spectate.
        Assert.Null(Parse().Results);
    }

    [Fact]
    public void A_stored_choice_is_the_vehicle_and_colour_the_game_publishes_for_the_player()
    {
        using var rig = new RelayRig();
        rig.Add<PhotonEventRelay>("Relay");
        var status = rig.Add<PlayerStatusManager>("Status");
        rig.Pump();
        // The choice goes into the rig's store before the game is joined and before the status
        // manager publishes, since publishing must pick up what is stored.
        Parse("--vehicle", "Dune", "--color", "4").Vehicle!.StoreIn(rig.Store);
        rig.JoinGame();

        status.UpdatePlayerVehicleProps();
        // Lets the property update run its course before the local player's properties are read.
        rig.Settle();

        var published = rig.Client.LocalPlayer.CustomProperties;
        // Colour 4 is the highest Dune has, so this also covers the top of its range.
        Assert.Equal(("Vehicle_Dune", 4), (published[GameKeys.Player.PLAYER_VEHICLE_NAME], published[GameKeys.Player.VEHICLE_COLOR_INDEX]));
        // One choice must store two names: the menu prefab and the multiplayer prefab.
        Assert.Equal(("Menu_Dune", "Vehicle_Dune"), (LocalPlayerPrefs.LoadPrefabName(), LocalPlayerPrefs.LoadMultiplayerPrefabName()));
    }
}
