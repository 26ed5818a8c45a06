/*
 * Checks PlayerStatusManager, which writes players' game properties to the room, keeps a count of
 * active players and raises events when properties change. AddServices puts a PhotonEventRelay and
 * then the manager into the rig's world, and FillRoom seats one client per letter with matching
 * properties. Tests then call the manager, or let a client change its own properties, settle the
 * rig, and look at the writes the relay reported, the events raised and the answers to queries.
 * WritesOn records from the moment it is called, so it comes after the set-up, and it needs the
 * relay to exist.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class PlayerStatusManagerTests
{
    private const string ELM = GameKeys.Player.ELIMINATED;
    private const string DTH_T = GameKeys.Player.DEATH_TIME;
    private const string FTF_P = GameKeys.Player.FACETOFACE_MODE_PASSED;
    private const string FTF_T = GameKeys.Player.FACETOFACE_MODE_PASS_TIME;
    private const string HAS_L = GameKeys.Player.HAS_LOADED;

    /// <summary>
    /// The room for a batch: one letter per player, the game client (the master) first.
    /// a: active; d: active and carrying a death time; x: eliminated with a death time;
    /// e: eliminated without one. A target of -1 names an actor who is not in the room.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Mayhem, "aaa", 1, ELM, true, DTH_T)]
    [InlineData(GameMode.Mayhem, "xaa", 1, ELM, true, DTH_T)]
    [InlineData(GameMode.Mayhem, "ddda", 3, ELM, true, null)]
    [InlineData(GameMode.Mayhem, "eea", 2, ELM, true, null)]
    [InlineData(GameMode.ColorDash, "eea", 2, ELM, true, null)]
    [InlineData(GameMode.ColorDash, "ddda", 3, ELM, true, null)]
    [InlineData(GameMode.FaceToFace, "eea", 2, ELM, true, DTH_T)]
    [InlineData(GameMode.Mayhem, "aaa", 1, ELM, false, "")]
    [InlineData(GameMode.Mayhem, "ddda", 3, HAS_L, true, "")]
    [InlineData(GameMode.FaceToFace, "axa", 1, HAS_L, true, null)]
    [InlineData(GameMode.Mayhem, "axa", 1, ELM, true, null)]
    [InlineData(GameMode.FaceToFace, "aa", 1, FTF_P, true, FTF_T)]
    [InlineData(GameMode.Mayhem, "aaa", -1, ELM, true, null)]
    public void A_batch_is_guarded_then_stamped_and_written_in_one_write(
        GameMode mode, string room, int target, string key, bool value, string? stamp)
    {
        using var rig = new RelayRig();
        var status = AddServices(rig);
        RelayRig.UseMode(mode);
        var actors = FillRoom(rig, room);
        var targetActor = target < 0 ? 99 : actors[target];
        var active = room.Count(c => c is 'a' or 'd');
        var writes = WritesOn(rig, targetActor);
        var countChanges = 0;
        status.ActivePlayersCountChanged += () => countChanges++;
        var sentAt = rig.Client.ServerTime;

        // The table shows the guards: in Mayhem and ColorDash an elimination is dropped when the
        // other players are all eliminated or all carry a death time ("eea", "ddda"), while
        // FaceToFace lets "eea" through. A target already eliminated ("axa") gets no write, not
        // even of HAS_L, and neither does an actor outside the room.
        status.SetPlayerGameKeys(targetActor, (key, value));
        rig.Settle();

        // The stamp has three meanings: null expects no write at all, "" a write of the key alone,
        // and a key name a write that also carries that time key.
        if (stamp is null)
        {
            Assert.Empty(writes);
            Assert.Equal(0, countChanges);
            Assert.Equal(active, status.GetActivePlayerCount());
            return;
        }
        var write = Assert.Single(writes);
        Assert.Equal(stamp.Length == 0 ? [key] : [key, stamp], write.Keys);
        Assert.Equal(value, write[key]);
        if (stamp.Length > 0) Assert.Equal(sentAt, Assert.IsType<double>(write[stamp]), 0.1);
        // Writing ELM as false is no elimination, so the count stays and its event stays silent;
        // "aaa" with true goes from 3 to 2.
        var eliminates = key == ELM && value;
        Assert.Equal(eliminates ? 1 : 0, countChanges);
        Assert.Equal(eliminates ? active - 1 : active, status.GetActivePlayerCount());
        Assert.Equal(status.GetActivePlayerCount(), status.GetTotalActivePlayers());
    }

    [Fact]
    public void A_property_change_is_counted_first_then_reported_key_by_key_then_as_an_elimination()
    {
        using var rig = new RelayRig();
        var status = AddServices(rig);
        var actors = FillRoom(rig, "aa");
        var other = actors[1];
        var lines = new List<string>();
        status.ActivePlayersCountChanged += () => lines.Add($"count {status.GetActivePlayerCount()}");
        // Invariant formatting keeps 12.5 from becoming 12,5 under another culture.
        status.PlayerStatusChanged += (actor, key, value) => lines.Add(FormattableString.Invariant($"status {actor} {key}={value ?? "null"}"));
        status.PlayerEliminated += actor => lines.Add($"eliminated {actor}");

        rig.SetOwn(rig.Others[0], (ELM, true), (DTH_T, 12.5));
        // FillRoom set HAS_L, so null here deletes it: the change is reported as a status without
        // a count or elimination line.
        rig.SetOwn(rig.Others[0], (HAS_L, null));

        // The count comes first, so a status or elimination handler that asks for it gets the new
        // number. The elimination comes after both keys of its write, so the death time has been
        // reported by then.
        Assert.Equal(
        [
            "count 1",
            $"status {other} {ELM}=True",
            $"status {other} {DTH_T}=12.5",
            $"eliminated {other}",
            $"status {other} {HAS_L}=null",
        ], lines);
    }

    [Fact]
    public void The_count_follows_players_leaving_and_keeps_its_last_value_outside_a_room()
    {
        using var rig = new RelayRig();
        var status = AddServices(rig);
        // Before the first room the two getters differ, -1 against 0; after a room both keep the
        // last count, as the end of the test shows.
        Assert.Equal((-1, 0), (status.GetActivePlayerCount(), status.GetTotalActivePlayers()));
        FillRoom(rig, "aaa");
        var changes = 0;
        status.ActivePlayersCountChanged += () => changes++;

        rig.Others[1].LeaveRoom();
        rig.Settle();
        Assert.Equal((1, 2), (changes, status.GetActivePlayerCount()));

        rig.Client.LeaveRoom();
        rig.Settle();
        Assert.Equal((1, 2, 2), (changes, status.GetActivePlayerCount(), status.GetTotalActivePlayers()));
    }

    [Theory]
    [InlineData("HAS_V,CLR_IDX", "HAS_V,CLR_IDX")]
    [InlineData("", "")]
    [InlineData("FTF_T,ELM,RWD_G,HAS_L,HAS_V,PLR_VCL_NME,CLR_IDX,DTH_T,FTF_P", "ELM,HAS_L,HAS_V,PLR_VCL_NME,CLR_IDX,DTH_T,RWD_G,FTF_P,FTF_T")]
    public void Resetting_deletes_exactly_the_round_keys_held_in_one_write(string held, string deleted)
    {
        using var rig = new RelayRig();
        var status = AddServices(rig);
        rig.JoinGame();
        // TEAM is not among the round keys and has to survive the reset in all rows, even the one
        // that holds nothing else.
        rig.SetOwn(rig.Client, [(GameKeys.Player.TEAM, 1), .. Keys(held).Select(k => (k, (object?)1))]);
        var writes = WritesOn(rig, rig.LocalActor);

        status.ResetLocalCustomProperties();
        rig.Settle();

        if (deleted.Length == 0)
        {
            Assert.Empty(writes);
        }
        else
        {
            var write = Assert.Single(writes);
            // The order is the service's own, not that of the held keys: the third row sets FTF_T
            // first and sees it deleted last.
            Assert.Equal(Keys(deleted), write.Keys);
            Assert.All(write, entry => Assert.Null(entry.Value));
        }
        Assert.Equal([GameKeys.Player.TEAM], rig.Client.LocalPlayer.CustomProperties.Keys);
    }

    /// <summary>
    /// The colour is looked up under the stored vehicle's own name: a colour saved for Truck does
    /// not apply to Buggy, which is published with 0. With nothing stored, an empty name and 0 go
    /// out.
    /// </summary>
    [Theory]
    [InlineData("Buggy_MP", "Buggy", "SelectedColorIndex_Buggy", 3, "Buggy_MP", 3)]
    [InlineData("Buggy_MP", "Buggy", "SelectedColorIndex_Truck", 3, "Buggy_MP", 0)]
    [InlineData(null, null, null, 0, "", 0)]
    public void At_a_vote_start_the_round_keys_are_deleted_before_the_stored_vehicle_is_published(
        string? prefab, string? vehicleName, string? colorKey, int color, string published, int publishedColor)
    {
        using var rig = new RelayRig();
        var status = AddServices(rig);
        if (prefab is not null) LocalPlayerPrefs.SaveMultiplayerPrefabName(prefab);
        if (vehicleName is not null) rig.Store.SetString("SelectedVehicleName", vehicleName);
        if (colorKey is not null) rig.Store.SetInt(colorKey, color);
        rig.JoinGame();
        // Old values are present so that the order matters: publishing first and resetting after
        // would delete the fresh name and colour too.
        rig.SetOwn(rig.Client, (GameKeys.Player.PLAYER_VEHICLE_NAME, "Old_MP"), (GameKeys.Player.VEHICLE_COLOR_INDEX, 1), (ELM, true));
        var writes = WritesOn(rig, rig.LocalActor);

        status.ResetLocalCustomProperties();
        status.UpdatePlayerVehicleProps();
        rig.Settle();

        Assert.Equal(2, writes.Count);
        Assert.Equal([ELM, GameKeys.Player.PLAYER_VEHICLE_NAME, GameKeys.Player.VEHICLE_COLOR_INDEX], writes[0].Keys);
        // The text form includes the types, so a colour sent as something other than an Int32
        // would fail too.
        Assert.Equal("{(System.String)PLR_VCL_NME=(System.String)" + published + ", (System.String)CLR_IDX=(System.Int32)" + publishedColor + "}",
            writes[1].ToString());
        Assert.Equal(writes[1].ToString(), rig.Client.LocalPlayer.CustomProperties.ToString());
    }

    [Fact]
    public void Queries_read_the_room_and_answer_false_or_nothing_outside_it()
    {
        using var rig = new RelayRig();
        using var log = LogCapture.Start();
        var status = AddServices(rig);
        Assert.False(status.IsPlayerActive(1));
        Assert.False(status.HasUnpassedPlayers(GameMode.FaceToFace));
        Assert.Equal((0, 0), status.GetPassedAndActiveCounts(GameMode.FaceToFace));
        RelayRig.UseMode(GameMode.FaceToFace);
        var actors = FillRoom(rig, "axa");
        rig.SetOwn(rig.Client, (FTF_P, true));

        Assert.Equal([true, false, true, false], actors.Append(99).Select(status.IsPlayerActive));
        Assert.Equal([true, false, false, false], actors.Append(99).Select(a => status.IsPlayerPassed(a, GameMode.FaceToFace)));
        Assert.True(status.HasUnpassedPlayers(GameMode.FaceToFace));
        // In "axa" two are active and one of those, the game client, has passed; the eliminated
        // player is in neither number.
        Assert.Equal((1, 2), status.GetPassedAndActiveCounts(GameMode.FaceToFace));
        // Checked before the Mayhem call, so the one warning afterwards comes from asking for a
        // mode without a pass key.
        Assert.Empty(log.Warnings);
        Assert.False(status.HasUnpassedPlayers(GameMode.Mayhem));
        Assert.Equal(["Unknown GameMode for PassKey: Mayhem"], log.Warnings);

        status.EliminateNotPassedPlayers(GameMode.FaceToFace);
        rig.Settle();
        Assert.Equal([true, false, false], actors.Select(status.IsPlayerActive));
        Assert.False(status.HasUnpassedPlayers(GameMode.FaceToFace));

        rig.Client.LeaveRoom();
        rig.Settle();
        Assert.False(status.IsPlayerActive(actors[0]));
        Assert.False(status.IsPlayerPassed(actors[0], GameMode.FaceToFace));
        Assert.False(status.HasUnpassedPlayers(GameMode.FaceToFace));
        Assert.Equal((0, 0), status.GetPassedAndActiveCounts(GameMode.FaceToFace));
        // HAS_L and FTF_P remain on the local player after leaving. Both are round keys, so a
        // reset that went through would remove them, and the other two calls would add keys.
        status.SetPlayerGameKeys(actors[0], (ELM, true));
        status.ResetLocalCustomProperties();
        status.UpdatePlayerVehicleProps();
        // Outside a room a write would change the local copy at once: nothing did.
        Assert.Equal([HAS_L, FTF_P], rig.Client.LocalPlayer.CustomProperties.Keys);
    }

    [Fact]
    public void Only_the_master_eliminates_the_players_who_have_not_passed()
    {
        using var rig = new RelayRig();
        var status = AddServices(rig);
        RelayRig.UseMode(GameMode.FaceToFace);
        var actors = FillRoom(rig, "aa");
        // FillRoom makes the game client the master, so the role is handed over first; both
        // players are active and unpassed, and a master would eliminate them.
        rig.Client.SetMasterClient(actors[1]);
        rig.Settle();

        status.EliminateNotPassedPlayers(GameMode.FaceToFace);
        rig.Settle();

        Assert.Equal([true, true], actors.Select(status.IsPlayerActive));
    }

    [Fact]
    public void Without_a_relay_the_error_is_logged_and_a_second_service_destroys_its_own_object()
    {
        using var rig = new RelayRig();
        using var log = LogCapture.ExpectErrors();
        var first = rig.Add<PlayerStatusManager>("Status");
        var second = rig.Add<PlayerStatusManager>("Status again");

        // The second service is gone after this frame and logs nothing of its own: the missing
        // relay is reported once for two services.
        rig.Pump();

        Assert.Equal(["PhotonEventRelay.Instance is null. Make sure it's in the scene"], log.Errors);
        Assert.Same(first, PlayerStatusManager.Instance);
        Assert.False(second.IsAlive());
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void A_destroyed_service_no_longer_hears_the_relay()
    {
        using var rig = new RelayRig();
        var status = AddServices(rig);
        FillRoom(rig, "a");
        var heard = 0;
        status.PlayerStatusChanged += (_, _, _) => heard++;

        // The test's handler stays subscribed to the status object, so zero calls show that the
        // destroyed service itself no longer passes changes on.
        rig.World.Destroy(status.Owner);
        rig.Pump();
        rig.SetOwn(rig.Client, (HAS_L, true));

        Assert.Null(PlayerStatusManager.Instance);
        Assert.Equal(0, heard);
    }

    /// <summary>
    /// The relay goes in first because the manager looks for PhotonEventRelay.Instance and logs an
    /// error when there is none. The pump gives both a frame before a test joins a room.
    /// </summary>
    private static PlayerStatusManager AddServices(RelayRig rig)
    {
        rig.Add<PhotonEventRelay>("Relay");
        var status = rig.Add<PlayerStatusManager>("Status");
        rig.Pump();
        return status;
    }

    /// <summary>The room of the letters (see the batch table); returns the actors in that order, settled and counted.</summary>
    private static List<int> FillRoom(RelayRig rig, string room)
    {
        // The game client joins first and so becomes the master, which the elimination tests rely
        // on.
        rig.JoinGame();
        var clients = new List<NetClient> { rig.Client };
        for (var i = 1; i < room.Length; i++) clients.Add(rig.JoinOther($"p{i}"));
        // Properties are set once all have joined, each client writing its own. Letters other than
        // d, x and e fall to the plain active case.
        for (var i = 0; i < room.Length; i++)
        {
            (string, object?)[] props = room[i] switch
            {
                'd' => [(HAS_L, true), (DTH_T, 50.0)],
                'x' => [(HAS_L, true), (ELM, true), (DTH_T, 50.0)],
                'e' => [(HAS_L, true), (ELM, true)],
                _ => [(HAS_L, true)],
            };
            rig.SetOwn(clients[i], props);
        }
        return clients.Select(c => c.LocalPlayer.ActorNumber).ToList();
    }

    /// <summary>The property changes of one player as the game world's relay reports them, from now on.</summary>
    private static List<IReadOnlyPropertyTable> WritesOn(RelayRig rig, int actor)
    {
        var writes = new List<IReadOnlyPropertyTable>();
        // Clone freezes each change as reported, so later edits to the same table cannot alter a
        // recorded write. The handler is not removed here and stays attached to the relay.
        PhotonEventRelay.Instance!.PlayerPropertiesUpdated += (player, changed) =>
        {
            if (player.ActorNumber == actor) writes.Add(changed.Clone());
        };
        return writes;
    }

    /// <summary>
    /// Splitting "" would give one empty key rather than none.
    /// </summary>
    private static string[] Keys(string list) => list.Length == 0 ? [] : list.Split(',');
}
