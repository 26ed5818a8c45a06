/*
 * Checks the helpers through which game code reads shared room and match data: typed reads from a
 * property table, the key names of each game mode, and the minimum player count of a room. The
 * common rule is that a missing or wrongly typed value gives a neutral result or the caller's
 * fallback instead of an exception. Tests also capture the log, because which cases warn or report
 * an error is part of the behaviour.
 */
using Velkor.Engine.Logging;
using Velkor.Extensions;
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class SharedVocabularyTests
{
    /// <summary>
    /// The columns are the stored value, whether it is found, and the value read. A stored false is
    /// found and reads false, which only the first result tells apart from a missing one; the
    /// number 1 and the text "true" are not converted.
    /// </summary>
    public static TheoryData<object?, bool, bool> BoolCases => new()
    {
        { true, true, true },
        { false, true, false },
        { 1, false, false },
        { "true", false, false },
        { null, false, false },
    };

    [Theory]
    [MemberData(nameof(BoolCases))]
    public void TryGetBool_accepts_only_a_stored_boolean(object? stored, bool found, bool value)
    {
        var table = new PropertyTable { { "ELM", stored } };
        Assert.Equal(found, table.TryGetBool("ELM", out var read));
        Assert.Equal(value, read);
    }

    [Fact]
    public void Typed_readers_on_a_missing_table_or_key_give_neutral_values()
    {
        IReadOnlyPropertyTable? missing = null;
        // The reader is an extension method, so calling it on a null table is legal and must
        // simply report nothing found.
        Assert.False(missing.TryGetBool("ELM", out var flag));
        Assert.False(flag);
        Assert.False(new PropertyTable().TryGetString("WIN_PLR_N", out var text));
        Assert.Equal("", text);
        // The key exists but holds a number: the read fails and text is set to empty, not left
        // with an old value.
        Assert.False(new PropertyTable { { "WIN_PLR_N", 7 } }.TryGetString("WIN_PLR_N", out text));
        Assert.Equal("", text);
        Assert.True(new PropertyTable { { "WIN_PLR_N", "Ann" } }.TryGetString("WIN_PLR_N", out text));
        Assert.Equal("Ann", text);
    }

    /// <summary>
    /// The columns after the mode follow the test's parameters: loaded, started, countdown,
    /// completed.
    /// </summary>
    public static TheoryData<GameMode, string, string, string, string> KeyCases => new()
    {
        { GameMode.Mayhem, "MHM_L", "MHM_STRTD", "MHM_CTW_S", "MHM_C" },
        { GameMode.FaceToFace, "FTF_L", "FTF_STRTD", "FTF_CTW_S", "FTF_C" },
        { GameMode.ColorDash, "CLR_L", "CLR_STRTD", "CLR_CTW_S", "CLR_C" },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Modes_with_keys_give_them_without_warnings(GameMode mode, string loaded, string started, string countdown, string completed)
    {
        using var log = LogCapture.Start();
        Assert.Equal(loaded, mode.GetLoadedKey());
        Assert.Equal(started, mode.GetGameStartedKey());
        Assert.Equal(countdown, mode.GetCountdownStartKey());
        Assert.Equal(completed, mode.GetCompletedKey());
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(GameMode.MainMenu)]
    [InlineData(GameMode.None)]
    [InlineData(GameMode.PostMatch)]
    public void Modes_without_keys_warn_with_the_mode_name_and_give_empty(GameMode mode)
    {
        using var log = LogCapture.Start();
        Assert.Equal("", mode.GetGameStartedKey());
        Assert.Equal("", mode.GetLoadedKey());
        Assert.Equal("", mode.GetPassKey());
        // Warnings are compared in call order, so this list must keep the order of the three calls
        // above it.
        Assert.Equal(
        [
            $"Unknown GameMode for GameStartedKey: {mode}",
            $"Unknown GameMode for LoadedKey: {mode}",
            $"Unknown GameMode for PassKey: {mode}",
        ], log.Warnings);
    }

    [Fact]
    public void Race_pass_keys_exist_only_for_FaceToFace_and_never_warn()
    {
        using var log = LogCapture.Start();
        // A mode without race keys is an ordinary answer here: false with two empty strings, and
        // no warning in the log.
        Assert.False(GameMode.Mayhem.TryGetRacePassKeys(out var passed, out var time));
        Assert.Equal(("", ""), (passed, time));
        Assert.True(GameMode.FaceToFace.TryGetRacePassKeys(out passed, out time));
        Assert.Equal(("FTF_P", "FTF_T"), (passed, time));
        // For FaceToFace the general lookup and the race lookup must agree on the pass key.
        Assert.Equal("FTF_P", GameMode.FaceToFace.GetPassKey());
        Assert.True(GameMode.FaceToFace.IsRaceMode());
        Assert.False(GameMode.ColorDash.IsRaceMode());
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Minimum_players_is_read_only_from_an_int()
    {
        using var log = LogCapture.Start();
        var asInt = new RoomInfo("CommonRoom1", false, 1, 20, true, new PropertyTable { { "MIN_P", 3 } });
        var asString = new RoomInfo("CommonRoom2", false, 1, 20, true, new PropertyTable { { "MIN_P", "3" } });

        // The fallback 2 differs from the stored 3, so the result shows which was used. Text "3"
        // is not parsed: that room gets the fallback and logs the only error.
        Assert.Equal(3, asInt.GetMinPlayersToStart(2));
        Assert.Equal(2, asString.GetMinPlayersToStart(2));
        Assert.Equal(["Can't read room minPlayers value."], log.Errors);
    }
}
