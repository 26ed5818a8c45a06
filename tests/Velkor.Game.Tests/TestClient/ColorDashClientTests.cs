/*
 * Runs ColorDash rounds and bare grids to check what the test client reports about them and where
 * its autopilot drives. The report test starts a round through its core, marks the own player
 * eliminated and compares the lines read back with the core's state. The digest and tile choice
 * tests need no round. The last test puts a car on a tile the autopilot must leave and notes which
 * tile it is on when the Warning phase begins.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Game.Tests.Rounds;
using Velkor.Game.Tests.Rounds.ColorDash;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

/// <summary>The test client's ColorDash report and autopilot in a ColorDash round on the game client.</summary>
public sealed class ColorDashClientTests
{
    [Fact]
    public void The_report_gives_each_phase_with_its_times_the_grid_laid_the_colour_announced_and_the_own_elimination()
    {
        using var rig = new RoundRig(others: 2, mode: GameMode.ColorDash);
        var lines = new ReportedLines();
        rig.World.CreateObject("Report").AddComponent<ColorDashReport>().ReportTo(lines.Writer);
        var core = rig.ColorDash;

        core.StartGame();
        rig.Run(12);
        // Written only after the twelve seconds have run and settled afterwards, so that the own
        // elimination comes last, behind the phases, the grid and the colour.
        rig.Vehicles.Status.SetPlayerGameKeys(rig.Vehicles.LocalActor, (GameKeys.Player.ELIMINATED, true));
        rig.Rig.Settle();

        var reported = lines.Read();
        Assert.Equal(
            [(Milestone.PhaseEntered, "Free"), (Milestone.GridLaid, null), (Milestone.PhaseEntered, "Warning"), (Milestone.ColourAnnounced, null), (Milestone.OwnEliminated, null)],
            reported.Select(m => (m.Event, m.Phase)));
        Assert.All(reported, m => Assert.Equal(1, m.Round));
        // The phase line carries the scheduled time, 3.1 s after the shared start, and separately
        // the time it was seen, which may trail the schedule by 0.05 s at most.
        Assert.Equal(core.NetworkStart + 3.1, reported[0].Time!.Value, 9);
        Assert.InRange(reported[0].SeenAt!.Value - reported[0].Time!.Value, 0, 0.05);
        Assert.Equal((GridDigest.Of(core.hexManager!), 3), (reported[1].Digest, reported[1].Level));
        core.hexManager!.TryGetLevelInfo(core.AnnouncedLevel, out var colour, out _);
        Assert.Equal((core.AnnouncedLevel, colour), (reported[3].Level, reported[3].Message));
        Assert.Equal(rig.Vehicles.LocalActor, reported[4].Actor);
    }

    [Fact]
    public void The_grid_digest_tells_apart_grids_that_differ_in_a_tile()
    {
        using var first = new GridRig();
        using var second = new GridRig();
        using var other = new GridRig();
        foreach (var rig in new[] { first, second, other }) rig.Grid.SetLayoutSeed(rig == other ? 8 : 7);
        // The seeds 7, 7 and 8 are all set before this rebuild, so the first two grids are laid
        // alike and the third differently.
        foreach (var rig in new[] { first, second, other }) rig.Grid.RebuildMatrixWithPooling(4);

        Assert.Equal(GridDigest.Of(first.Grid), GridDigest.Of(second.Grid));
        Assert.NotEqual(GridDigest.Of(first.Grid), GridDigest.Of(other.Grid));
        // Both grids still have the same seed here, so a differing digest shows that it is taken
        // from the tiles themselves.
        second.Laid[5].DiversityIndex += 1;
        Assert.NotEqual(GridDigest.Of(first.Grid), GridDigest.Of(second.Grid));
    }

    /// <summary>
    /// From x = 2 tile a is 2 away, b is 8 and the third is 22. Level 2 therefore gives b, and
    /// avoiding level 2 gives a. Avoiding level 1 rules out a and leaves b, and level 3 is on no
    /// tile, so there is no choice.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false, "b")]
    [InlineData(2, 2, true, "a")]
    [InlineData(1, 1, true, "b")]
    [InlineData(3, 2, false, null)]
    public void The_autopilot_picks_the_nearest_tile_of_the_colour_or_to_drop_out_the_nearest_of_another(int level, int x, bool avoid, string? picked)
    {
        (Vector2, int)[] tiles = [(new(0, 0), 1), (new(10, 0), 2), (new(-20, 0), 2)];
        Vector2? expected = picked switch { "a" => new Vector2(0, 0), "b" => new Vector2(10, 0), _ => null };

        Assert.Equal(expected, TileChoice.Nearest(new Vector2(x, 0), tiles, level, avoid));
    }

    /// <summary>The car starts on a tile it must leave: of another colour when it plays to win, of the announced one when it is to drop out.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    public void The_autopilot_stands_on_the_announced_colour_when_it_comes_unless_it_is_to_drop_out(int? stayPutAt)
    {
        using var rig = new RoundRig(others: 1, mode: GameMode.ColorDash);
        var core = rig.ColorDash;
        var grid = core.hexManager!;
        var autopilot = rig.World.CreateObject("Autopilot").AddComponent<TileAutopilot>();
        autopilot.StayPutAtRound = stayPutAt;
        var car = rig.Vehicles.SpawnOwn(at: new Vector3(0, ArenaBuilder.SpawnHeight, 0));
        LocalEvents.RaiseLocalVehicleSpawned(car);
        // Stays null until the Warning phase is entered over a tile, which also ends the loop that
        // runs the round.
        int? standsOn = null;
        core.PhaseEntered += (phase, _) =>
        {
            if (phase == ColorDashCore.PhaseState.Warning) standsOn = TileUnder(grid, car.Transform.Position)?.DiversityIndex;
        };

        core.StartGame();
        rig.Run(0.2);
        // Works out the level of round 0 ahead of its announcement, from the same seed and
        // diversity as the core; the check on AnnouncedLevel below confirms the forecast.
        var coming = ColorDashCore.PickWithHash(core.BaseSeed, 0, grid.CurrentDiversity);
        // With no round to stay put at, this finds a tile of another level; with one, it finds a
        // tile of the coming level. Either way the car has to move to pass.
        var start = grid.Container.Owner.GetComponentsInChildren<HexInstance>().First(t => (t.DiversityIndex == coming) == (stayPutAt is not null));
        car.GetComponent<Velkor.Engine.Physics.RigidBody>()!.Position = start.Transform.Position + Vector3.UnitY * ArenaBuilder.SpawnHeight;
        // Gives up after 800 steps of 0.02 s, 16 s in all, so a phase that never comes fails the
        // test instead of hanging it.
        for (var i = 0; i < 800 && standsOn is null; i++) rig.Run(0.02);

        Assert.Equal(coming, core.AnnouncedLevel);
        Assert.NotNull(standsOn);
        Assert.Equal(stayPutAt is null, standsOn == coming);
    }

    /// <summary>The tile whose hexagon holds the point with room for the car's half length, or null.</summary>
    private static HexInstance? TileUnder(HexagonMatrixManager grid, Vector3 point) =>
        grid.Container.Owner.GetComponentsInChildren<HexInstance>()
            .FirstOrDefault(t => Vector2.Distance(new Vector2(t.Transform.Position.X, t.Transform.Position.Z), new Vector2(point.X, point.Z))
                                 < HexTileTemplate.Spacing * 0.5f - 2.3f);
}
