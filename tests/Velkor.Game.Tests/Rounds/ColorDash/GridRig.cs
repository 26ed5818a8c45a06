using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Game.Tests.Rounds.ColorDash;

/// <summary>
/// A tile grid with the arena's tile template and ten colour levels, in a world of its own on a
/// manual clock, stepped by hand in 0.02 s frames. The grid keeps a new component's own sizes
/// (6 by 6, tiles 2 apart) unless told otherwise.
/// </summary>
internal sealed class GridRig : IDisposable
{
    public const double Frame = 0.02;

    public GridRig(Action<HexagonMatrixManager>? configure = null)
    {
        GameLayers.Install(World);
        HexTileTemplate.EnsureRegistered(World);
        var obj = World.CreateObject("Grid");
        obj.SetActive(false);
        Grid = obj.AddComponent<HexagonMatrixManager>();
        Grid.hexagonPrefab = HexTileTemplate.Name;
        Grid.diversityLevels = HexLevelPalette.Create();
        Grid.warningMaterial = HexLevelPalette.Warning();
        configure?.Invoke(Grid);
        obj.SetActive(true);
    }

    public World World { get; } = new(new ManualTimeSource());

    public HexagonMatrixManager Grid { get; }

    /// <summary>The laid tiles, in the container's child order.</summary>
    public List<HexInstance> Laid => Grid.Container.Owner.GetComponentsInChildren<HexInstance>();

    /// <summary>Every tile object in the world, laid or pooled.</summary>
    public List<HexInstance> All => World.FindAll<HexInstance>(includeInactive: true);

    public void Run(double seconds) => World.Step(Frame, (int)Math.Round(seconds / Frame));

    /// <summary>The levels of a row of tiles as digits, in column order.</summary>
    public string Row(int row) => string.Concat(Laid.Where(t => RowOf(t) == row).Select(t => t.DiversityIndex));

    public static int RowOf(HexInstance tile) => int.Parse(tile.Owner.Name.Split("_r")[1].Split("_c")[0]);

    public static Material? MaterialOf(HexInstance tile) => tile.GetComponentInChildren<MeshRenderer>()!.SharedMaterial;

    public static bool IsKinematic(HexInstance tile) => tile.GetComponent<RigidBody>()!.IsKinematic;

    public void Dispose() => World.Dispose();
}
