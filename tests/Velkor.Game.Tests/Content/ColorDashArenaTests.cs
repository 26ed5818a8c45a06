/*
 * Checks the Color Dash arena in a built world: its tile colours must follow from the room name,
 * and a car beside the grid must fall into the volume that eliminates it.
 */
using System.Numerics;

namespace Velkor.Game.Tests.Content;

public sealed class ColorDashArenaTests
{
    [Fact]
    public void The_arena_lays_its_grid_from_the_room_name_in_three_of_ten_named_colours()
    {
        using var rig = new TemplateWorld(ArenaScenes.BuildColorDash);
        var grid = rig.World.FindFirst<HexagonMatrixManager>()!;
        // The expected colours come from the same hash, so a tile's level may depend only on its
        // row, column, the diversity and this seed.
        var seed = ColorDashCore.StableHash(ColorDashCore.OfflineRoomName);

        var tiles = grid.Container.Owner.GetComponentsInChildren<HexInstance>();
        Assert.Equal(ColorDashArena.Rows * ColorDashArena.Columns, tiles.Count);
        Assert.Equal(3, grid.CurrentDiversity);
        // Tiles are expected row by row: with 10 columns, tile 23 would be row 2, column 3.
        for (var n = 0; n < tiles.Count; n++)
            Assert.Equal(HexagonMatrixManager.LevelOf(n / ColorDashArena.Columns, n % ColorDashArena.Columns, 3, seed), tiles[n].DiversityIndex);
        Assert.Equal(["Red", "Green", "Blue", "Yellow", "Purple", "Orange", "Cyan", "Pink", "White", "Lime"], grid.diversityLevels.Select(l => l.materialName));
        // Every level, and the warning blink, in a colour of its own.
        Assert.Equal(11, grid.diversityLevels.Select(l => l.hexagonMaterial!.Color).Append(grid.warningMaterial!.Color).Distinct().Count());
    }

    [Fact]
    public void A_car_that_drives_off_the_grid_falls_into_the_kill_volume_within_two_seconds()
    {
        using var rig = new TemplateWorld(ArenaScenes.BuildColorDash);
        var zone = rig.World.FindFirst<DeathTriggerZone>()!;
        // The largest tile centre along X; one more tile spacing puts the car past the last tile.
        var edge = rig.World.FindFirst<HexagonMatrixManager>()!.Container.Owner.GetComponentsInChildren<HexInstance>().Max(t => t.Transform.Position.X);
        var car = rig.Spawn("Phantom", new Vector3(edge + HexTileTemplate.Spacing, 1, 0));

        rig.Run(2);

        Assert.True(car.Transform.Position.Y < -ColorDashArena.KillDepth, $"the car is at {car.Transform.Position}");
        // Being deep enough is not sufficient: the trigger must also have queued the car's owner
        // for elimination.
        Assert.Contains(car.GetComponent<Velkor.Networking.NetworkView>()!.OwnerActor, zone._pendingEliminations);
    }
}
