using Velkor.Game.Tests.Core;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class ClientOptionsTests
{
    private static ClientOptions Parse(params string[] extra)
    {
        var options = ClientOptionsParser.Parse(["--server", "127.0.0.1:5055", .. extra], out var error);
        Assert.True(options is not null, error);
        return options;
    }

    [Fact]
    public void Without_the_arena_options_the_client_leaves_a_second_after_the_load_and_drives_nothing()
    {
        var options = Parse();

        Assert.Equal(TimeSpan.FromSeconds(1), options.Stay);
        Assert.Null(options.DumpVehiclesEvery);
        Assert.Null(options.Autopilot);
        Assert.Null(options.Vehicle);
    }

    [Fact]
    public void The_arena_options_are_read()
    {
        var options = Parse("--stay", "12", "--dump-vehicles-every", "0.2", "--autopilot", "point:10,-5", "--vehicle", "Dune", "--color", "3");

        Assert.Equal(TimeSpan.FromSeconds(12), options.Stay);
        Assert.Equal(TimeSpan.FromSeconds(0.2), options.DumpVehiclesEvery);
        Assert.Equal(AutopilotGoal.At(10, -5), options.Autopilot);
        Assert.Equal(("Vehicle_Dune", 3), (options.Vehicle!.Vehicle.Set.multiplayerPrefabName, options.Vehicle.Color));
    }

    [Fact]
    public void The_front_end_options_are_read()
    {
        var options = Parse("--nickname", " Zoe_1 ", "--preset", "Performant", "--region", "asia");

        Assert.Equal((" Zoe_1 ", "Performant", "asia"), (options.Nickname, options.Preset, options.Region));
    }

    [Theory]
    [InlineData("--preset: 'Ultra' is not a valid value", "--preset", "Ultra")]
    [InlineData("--region: 'mars' is not a valid value", "--region", "mars")]
    [InlineData("--color needs --vehicle", "--color", "2")]
    [InlineData("'Batmobile' is not a vehicle of the catalogue (Sprite, Dune", "--vehicle", "Batmobile")]
    [InlineData("Dune has colours 0 to 4, not 5", "--vehicle", "Dune", "--color", "5")]
    [InlineData("--color: '-1' is not a valid value", "--vehicle", "Dune", "--color", "-1")]
    [InlineData("--dump-vehicles-every: '0' is not a valid value", "--dump-vehicles-every", "0")]
    [InlineData("--autopilot: 'here' is not a valid value", "--autopilot", "here")]
    [InlineData("--stay needs a value", "--stay")]
    [InlineData("unknown option '--linger'", "--linger", "1")]
    public void Bad_arena_options_are_refused_with_the_reason(string reason, params string[] extra)
    {
        Assert.Null(ClientOptionsParser.Parse(["--server", "127.0.0.1:5055", .. extra], out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_stored_choice_is_the_vehicle_and_colour_the_game_publishes_for_the_player()
    {
        using var rig = new RelayRig();
        rig.Add<PhotonEventRelay>("Relay");
        var status = rig.Add<PlayerStatusManager>("Status");
        rig.Pump();
        Parse("--vehicle", "Dune", "--color", "4").Vehicle!.StoreIn(rig.Store);
        rig.JoinGame();

        status.UpdatePlayerVehicleProps();
        rig.Settle();

        var published = rig.Client.LocalPlayer.CustomProperties;
        Assert.Equal(("Vehicle_Dune", 4), (published[GameKeys.Player.PLAYER_VEHICLE_NAME], published[GameKeys.Player.VEHICLE_COLOR_INDEX]));
        Assert.Equal(("Menu_Dune", "Vehicle_Dune"), (LocalPlayerPrefs.LoadPrefabName(), LocalPlayerPrefs.LoadMultiplayerPrefabName()));
    }
}
