/*
 * Checks the Color Dash floor: where the tiles lie, which colour level the seed gives each cell,
 * how tiles are pooled between builds, and the blink that ends with the other colours being flung
 * away. Tests build a GridRig, set a layout seed where the layout matters, call
 * RebuildMatrixWithPooling and read the tiles back through Laid, or through All when pooled ones
 * count too. PingPongOthersThenDeactivate only starts a timed effect, so the rig has to be run
 * before its outcome can be read.
 */
using System.Numerics;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;

namespace Velkor.Game.Tests.Rounds.ColorDash;

public sealed class HexGridTests
{
    [Fact]
    public void The_default_grid_is_centred_on_its_pivot_with_odd_rows_shifted_half_a_tile()
    {
        using var rig = new GridRig(g => g.Transform.Position = new Vector3(100, 5, -20));
        rig.Grid.RebuildMatrixWithPooling(1);

        var tiles = rig.Laid;
        var places = tiles.Select(t => t.Transform.LocalPosition).ToList();
        Assert.Equal(36, tiles.Count);
        // Six columns 2 apart span 10, and the half-tile shift of the odd rows adds 1. The whole
        // width of 11 is centred, giving -5.5 to 5.5.
        Assert.Equal(-5.5f, places.Min(p => p.X), 5);
        Assert.Equal(5.5f, places.Max(p => p.X), 5);
        // Rows lie 2 × √3 / 2 ≈ 1.732 apart, so six rows span 8.66 and the first sits at -4.33.
        // Tile 6 opens the second row, since the tiles are listed row by row: one step further in
        // Z and 1 to the right.
        AssertNear(new Vector3(-5.5f, 0, -4.330126f), places[0]);
        AssertNear(new Vector3(-4.5f, 0, -2.598076f), places[6]);
        Assert.Equal("Red_r1_c0", tiles[6].Owner.Name);
        // The pivot is added to the local place: 100 - 5.5 = 94.5 and -20 - 4.33 = -24.33.
        AssertNear(new Vector3(94.5f, 5, -24.330126f), tiles[0].Transform.Position);
        Assert.All(tiles, t => Assert.Equal(Quaternion.Identity, t.Transform.LocalRotation));
    }

    /// <summary>
    /// The first two rows of a 6-wide grid: the spatial hash of row, column and seed taken modulo
    /// the colours. The seed −2147483648 makes the hash of cell (0, 0) −2147483648 itself, which
    /// has no 32-bit absolute value; it maps to 2147483648 mod k.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "021021", "201022")]
    [InlineData(23794066, 4, "210321", "301230")]
    [InlineData(int.MinValue, 3, "201201", "021200")]
    [InlineData(int.MinValue, 10, "852963", "541632")]
    [InlineData(12345, 1, "000000", "000000")]
    public void Every_cell_takes_its_level_from_the_seed_alone(int seed, int colours, string row0, string row1)
    {
        using var rig = new GridRig();
        rig.Grid.SetLayoutSeed(seed);
        rig.Grid.RebuildMatrixWithPooling(colours);

        Assert.Equal(36, rig.Laid.Count);
        // The first digit can be checked by hand, because the hash of cell (0, 0) is the seed
        // itself: 23794066 mod 4 = 2, and for the smallest seed 2147483648 mod 3 = 2 and mod 10 =
        // 8.
        Assert.Equal((row0, row1), (rig.Row(0), rig.Row(1)));
        Assert.All(rig.Laid, t => Assert.Same(rig.Grid.diversityLevels[t.DiversityIndex].hexagonMaterial, GridRig.MaterialOf(t)));
    }

    [Theory]
    [InlineData(-4, 1)]
    [InlineData(0, 1)]
    [InlineData(7, 7)]
    [InlineData(25, 10)]
    public void A_build_uses_at_least_one_and_at_most_every_colour(int asked, int used)
    {
        // A width of 0 still yields 40 tiles for 40 rows, so the width is raised to one column.
        // Forty cells are enough for all ten colours to turn up with this seed.
        using var rig = new GridRig(g => (g.matrixWidth, g.matrixHeight) = (0, 40));
        rig.Grid.SetLayoutSeed(99);
        rig.Grid.RebuildMatrixWithPooling(asked);

        Assert.Equal(used, rig.Grid.CurrentDiversity);
        Assert.Equal(40, rig.Laid.Count);
        Assert.Equal(used, rig.Laid.Select(t => t.DiversityIndex).Distinct().Count());
    }

    [Fact]
    public void A_rebuild_reuses_each_pooled_tile_for_its_own_level_only()
    {
        using var rig = new GridRig();
        rig.Grid.SetLayoutSeed(1);
        rig.Grid.RebuildMatrixWithPooling(3);
        var first = rig.Laid.ToHashSet();
        // Holds the level each tile had when first seen. A tile is never recoloured for another
        // level, so the loop below checks later builds against it.
        var levelOf = first.ToDictionary(t => t, t => t.DiversityIndex);
        // The largest number of tiles any build so far has needed, per level. The pool may hold
        // exactly that many and no more.
        var needed = Counts(rig.Laid);

        // The last pair repeats the first seed and colour count, so the final build must bring
        // back the first layout.
        foreach (var (seed, colours) in new[] { (2, 5), (3, 10), (1, 3) })
        {
            rig.Grid.SetLayoutSeed(seed);
            rig.Grid.RebuildMatrixWithPooling(colours);
            foreach (var tile in rig.All)
            {
                if (levelOf.TryGetValue(tile, out var level)) Assert.Equal(level, tile.DiversityIndex);
                else levelOf[tile] = tile.DiversityIndex;
            }
            foreach (var (level, count) in Counts(rig.Laid)) needed[level] = Math.Max(count, needed.GetValueOrDefault(level));
        }

        // Back on the first layout the same tiles lie there again, and no level has more tiles than its largest build needed.
        Assert.True(first.SetEquals(rig.Laid));
        Assert.Equal(needed.OrderBy(p => p.Key), Counts(rig.All).OrderBy(p => p.Key));
        Assert.All(rig.All.Except(rig.Laid), t => Assert.False(t.Owner.ActiveSelf));
    }

    [Fact]
    public void A_warning_blinks_the_other_colours_and_then_flings_them_while_the_chosen_colour_stays()
    {
        using var rig = new GridRig();
        rig.Grid.RebuildMatrixWithPooling(3);
        var victims = rig.Laid.Where(t => t.DiversityIndex != 1).ToList();
        var kept = rig.Laid.Where(t => t.DiversityIndex == 1).ToList();
        var warning = rig.Grid.warningMaterial;

        rig.Grid.PingPongOthersThenDeactivate(2.1f, 1);
        var blink = new List<bool>();
        // The samples fall at 0.24, 0.74, 1.24, 1.74 and 2.08 s. The material swaps each half
        // second, so they see warning, own, warning, own, warning, and the last one comes just
        // before the blink ends at 2.1 s.
        foreach (var step in new[] { 0.24, 0.5, 0.5, 0.5, 0.34 })
        {
            rig.Run(step);
            blink.Add(victims.All(t => GridRig.MaterialOf(t) == warning));
            Assert.All(victims, t => Assert.True(GridRig.MaterialOf(t) == warning || GridRig.MaterialOf(t) == rig.Grid.diversityLevels[t.DiversityIndex].hexagonMaterial));
        }
        Assert.Equal([true, false, true, false, true], blink);
        Assert.All(victims, t => Assert.True(GridRig.IsKinematic(t)));

        // Now 2.18 s in, past the end of the blink: the tiles are handed to physics and must have
        // their own material back, although the blink ended on the warning one.
        rig.Run(0.1);
        Assert.All(victims, t => Assert.False(GridRig.IsKinematic(t)));
        Assert.All(victims, t => Assert.Same(rig.Grid.diversityLevels[t.DiversityIndex].hexagonMaterial, GridRig.MaterialOf(t)));
        rig.Run(2);
        Assert.All(victims, t => Assert.True(t.Transform.Position.Y < -5, $"{t.Owner.Name} is still at {t.Transform.Position}"));
        Assert.All(kept, t => Assert.Equal((0f, true), (t.Transform.Position.Y, GridRig.IsKinematic(t))));
    }

    /// <summary>
    /// A choice of 7 among three colours becomes 2, and -2 becomes 0. With a single colour, each
    /// tile has level 0 and survives.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(3, 7, 2)]
    [InlineData(3, -2, 0)]
    public void The_surviving_colour_is_clamped_to_the_grid_and_one_colour_leaves_nothing_to_fling(int colours, int chosen, int survivor)
    {
        using var rig = new GridRig();
        rig.Grid.RebuildMatrixWithPooling(colours);

        rig.Grid.PingPongOthersThenDeactivate(2.1f, chosen);
        rig.Run(2.5);

        // Being flung and being the survivor must exclude each other: a tile is non-kinematic
        // exactly when its level differs from the survivor's.
        Assert.All(rig.Laid, t => Assert.Equal(t.DiversityIndex != survivor, !GridRig.IsKinematic(t)));
    }

    [Fact]
    public void A_rebuild_during_a_blink_stops_it_and_pools_the_flung_tiles_with_their_colours_back()
    {
        using var rig = new GridRig();
        rig.Grid.RebuildMatrixWithPooling(3);
        rig.Grid.PingPongOthersThenDeactivate(2.1f, 0);
        // The first warning runs to its end, so levels 1 and 2 are flung. The second is cut off
        // after 0.2 s, leaving tiles in the warning material, so the rebuild meets both states at
        // once.
        rig.Run(2.5);
        rig.Grid.PingPongOthersThenDeactivate(2.1f, 1);
        rig.Run(0.2);

        rig.Grid.RebuildMatrixWithPooling(3);
        // Longer than the 2.1 s of the interrupted warning, so a blink that survived the rebuild
        // would fling tiles before the checks.
        rig.Run(3);

        Assert.Equal(36, rig.Laid.Count);
        Assert.All(rig.All, t =>
        {
            Assert.True(GridRig.IsKinematic(t));
            Assert.Same(rig.Grid.diversityLevels[t.DiversityIndex].hexagonMaterial, GridRig.MaterialOf(t));
        });
        Assert.All(rig.Laid, t => Assert.Equal(0f, t.Transform.Position.Y));
    }

    /// <summary>
    /// The index is clamped to the list, so -3 names the first level and 99 the last.
    /// </summary>
    [Theory]
    [InlineData(-3, "Red")]
    [InlineData(4, "Purple")]
    [InlineData(99, "Lime")]
    public void A_level_is_announced_by_its_name_in_its_hud_colour(int index, string name)
    {
        // Nothing is built here: the names come from the level list, not from laid tiles.
        using var rig = new GridRig();

        Assert.True(rig.Grid.TryGetLevelInfo(index, out var shownName, out var color));
        Assert.Equal(name, shownName);
        Assert.Equal(rig.Grid.diversityLevels.Single(l => l.materialName == name).hexagonUIMaterial, color);
    }

    [Fact]
    public void Without_levels_or_a_material_there_is_nothing_to_announce_and_nothing_is_laid()
    {
        using var log = LogCapture.ExpectErrors();
        using var rig = new GridRig(g => g.diversityLevels = []);

        Assert.False(rig.Grid.TryGetLevelInfo(0, out var name, out var color));
        Assert.Equal((null, Color.White), (name, color));
        rig.Grid.RebuildMatrixWithPooling(3);
        Assert.Empty(rig.Laid);
        Assert.Contains("[HexagonMatrixManager] diversityLevels пуст или не задан материал для первого элемента.", log.Errors);

        rig.Grid.diversityLevels = HexLevelPalette.Create();
        rig.Grid.diversityLevels[1].hexagonMaterial = null;
        Assert.False(rig.Grid.TryGetLevelInfo(1, out _, out _));
        rig.Grid.RebuildMatrixWithPooling(3);
        // Only the cells of the level without a material are left out; the other levels are still
        // laid.
        Assert.DoesNotContain(rig.Laid, t => t.DiversityIndex == 1);
        Assert.Contains("[HexagonMatrixManager] diversityLevels[1].hexagonMaterial = null, клетка пропущена.", log.Warnings);

        rig.Grid.warningMaterial = null;
        rig.Grid.PingPongOthersThenDeactivate(2.1f, 0);
        // Runs past the 2.1 s to show that without a warning material nothing is flung either, not
        // merely that the blink is missing.
        rig.Run(3);
        Assert.All(rig.Laid, t => Assert.True(GridRig.IsKinematic(t)));
        Assert.Contains("[HexagonMatrixManager] warningMaterial не задан.", log.Errors);
    }

    /// <summary>
    /// A level without tiles has no entry rather than a zero, so callers must allow for a missing
    /// key.
    /// </summary>
    private static Dictionary<int, int> Counts(IEnumerable<HexInstance> tiles) =>
        tiles.GroupBy(t => t.DiversityIndex).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>
    /// Compares by distance, because the expected places are rounded and the positions are floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
