using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// The ColorDash arena as a place: the tile grid over a violet void, pylons and crystals in the
/// distance, a kill volume under the grid, the out-of-bounds shell far below and around, and a
/// spawn point over each tile of the grid's inner rows.
/// </summary>
internal static class ColorDashArena
{
    public const string GridName = "Hexagon Grid";

    /// <summary>Rows of the grid, and tiles in each row.</summary>
    public const int Rows = 8;
    public const int Columns = 8;

    /// <summary>The top of the kill volume, this far under the tiles' tops: a car that falls off is gone in a second and a half.</summary>
    public const float KillDepth = 10;

    /// <summary>Tiles flung away sink from sight and are switched off at this depth.</summary>
    public const float OutOfBoundsDepth = 120;

    public static void Build(World world, ArenaBuilder arena)
    {
        var grid = AddGrid(world);
        var reach = new Vector2(Columns * HexTileTemplate.Spacing, Rows * HexTileTemplate.Spacing) * 0.5f;
        LevelVolumes.KillVolume(world, new Vector3(0, -KillDepth - 4, 0), new Vector3(reach.X * 6, 8, reach.Y * 6));
        LevelVolumes.OutOfBoundsShell(world, Vector3.Zero, new Vector2(220, 220), -OutOfBoundsDepth);

        arena.Scenery("Void", MeshShapes.Plane(900, 900, 4, 4), new Color(0.08f, 0.04f, 0.16f), new Vector3(0, -70, 0));
        var pylon = new Color(0.55f, 0.3f, 0.85f);
        var pylonMesh = MeshShapes.HexPrism(1.2f, 30, HexOrientation.FlatTop);
        for (var i = 0; i < 8; i++)
        {
            var place = Vector3.Transform(new Vector3(0, -9, 58), Rotations.Euler(0, i * 45f + 22.5f, 0));
            arena.Solid("Pylon", pylonMesh, pylon, place);
            arena.Scenery("Pylon Light", MeshShapes.Sphere(1.2f, 8, 4), new Color(0.95f, 0.75f, 1f), place + Vector3.UnitY * 15.6f);
        }
        var crystal = new Color(0.42f, 0.2f, 0.7f);
        var farCrystal = new Color(0.3f, 0.16f, 0.52f);
        for (var i = 0; i < 12; i++)
        {
            var angle = i * 30f + 9f;
            var place = Vector3.Transform(new Vector3(0, -34 + i % 4 * 6, 110 + i % 3 * 24), Rotations.Euler(0, angle, 0));
            arena.Scenery("Crystal", MeshShapes.HexPrism(6 + i % 3 * 2, 34 + i % 4 * 10), i % 2 == 0 ? crystal : farCrystal, place,
                Rotations.Euler(i % 3 * 6f, angle, i % 2 * 8f));
        }

        // A car over each tile of the inner rows and columns, all facing the middle; the grid
        // lays its tiles at the same places.
        var places = new List<Vector3>();
        var layout = HexagonMatrixManager.LayoutPositions(Rows, Columns, HexTileTemplate.Spacing);
        for (var n = 0; n < layout.Count; n++)
        {
            int row = n / Columns, column = n % Columns;
            if (row is > 0 and < Rows - 1 && column is > 0 and < Columns - 1) places.Add(grid.Transform.TransformPoint(layout[n]));
        }
        arena.SpawnPoints(SpawnLayout.FacingSpread(places, Vector3.Zero));
    }

    /// <summary>The grid with its ten levels, laid at creation in three colours.</summary>
    public static HexagonMatrixManager AddGrid(World world)
    {
        HexTileTemplate.EnsureRegistered(world);
        var obj = world.CreateObject(GridName);
        obj.SetActive(false);
        var grid = obj.AddComponent<HexagonMatrixManager>();
        grid.hexagonPrefab = HexTileTemplate.Name;
        grid.diversityLevels = HexLevelPalette.Create();
        grid.warningMaterial = HexLevelPalette.Warning();
        grid.matrixWidth = Rows;
        grid.matrixHeight = Columns;
        grid.hexagonOffset = HexTileTemplate.Spacing;
        // Laid on its own too, so the arena shows its floor before (and without) a round.
        grid.defaultDiversity = 3;
        grid.autoGenerateOnAwake = true;
        // A fling that pops a tile up by half a metre, spins it and pushes it outwards, before it drops away.
        grid._upwardForce = 380;
        grid._lateralImpulseRange = new Vector2(150, 450);
        grid._torqueImpulseRange = new Vector2(300, 900);
        grid._explosionRadius = 150;
        obj.SetActive(true);
        return grid;
    }
}
