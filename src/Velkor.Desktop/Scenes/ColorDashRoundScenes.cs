using Velkor.Engine;
using Velkor.Engine.Physics;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// The ColorDash grid from a car's chase camera, posed without a network: a car on a tile near
/// the grid's corner looking across it, and a warning for the colour under it a second in. The
/// clock stops at a set moment: "colordash-chase" before the warning on a grid of all ten
/// colours, "colordash-blink" as the warning is given, the doomed tiles of a three-colour grid
/// showing the warning colour, "colordash-fall" with them flung and falling away.
/// Up to that moment the clock runs <see cref="FastForward"/> times as fast, so that a short timed
/// run reaches it however fast the frames come.
/// </summary>
public static class ColorDashRoundScenes
{
    public const string ChaseName = "colordash-chase";
    public const string BlinkName = "colordash-blink";
    public const string FallName = "colordash-fall";

    /// <summary>Seconds into the scene at which the warning is given.</summary>
    public const float WarningAt = 1;

    public const float FastForward = 3;

    public static readonly (string Name, Action<World> Build)[] Scenes =
    [
        (ChaseName, world => Build(world, WarningAt - 0.2f, colours: 10)),
        (BlinkName, world => Build(world, WarningAt, colours: 3)),
        (FallName, world => Build(world, WarningAt + ColorDashCore.warningPhase + 2.2f, colours: 3)),
    ];

    private static void Build(World world, float holdAt, int colours)
    {
        ArenaScenes.BuildColorDashPlace(world);
        var catalogue = ShowcaseSetup.Prepare(world);
        var point = world.FindObject(ArenaScenes.SpawnPointsName)!.Transform.GetChild(0);
        // Off the network the car counts as this player's own, so its rig takes the view.
        world.Templates.Instantiate(catalogue[0].Set.multiplayerPrefabName, point.Position, point.Rotation);
        var script = world.CreateObject(nameof(WarningScript)).AddComponent<WarningScript>();
        script.HoldAt = holdAt;
        script.Colours = colours;
    }

    /// <summary>
    /// Lays the grid in <see cref="Colours"/> colours once the arena is up, gives the warning for the
    /// colour under the car at <see cref="WarningAt"/>, and stops the clock at <see cref="HoldAt"/>.
    /// </summary>
    private sealed class WarningScript : Behaviour
    {
        private double _start;
        private bool _warned;

        public float HoldAt { get; set; }

        public int Colours { get; set; }

        protected override void OnFirstFrame()
        {
            _start = World.Time.FrameTime;
            World.Time.TimeScale = FastForward;
            World.FindFirst<HexagonMatrixManager>()!.RebuildMatrixWithPooling(Colours);
        }

        protected override void OnFrame()
        {
            var elapsed = World.Time.FrameTime - _start;
            // A scene held before the warning never gives it, however long its frames; one held at
            // the warning stops in the frame that gives it, the blink then on.
            if (!_warned && elapsed >= WarningAt && HoldAt >= WarningAt)
            {
                _warned = true;
                var grid = World.FindFirst<HexagonMatrixManager>()!;
                grid.PingPongOthersThenDeactivate(ColorDashCore.warningPhase, LevelUnderTheCar(grid));
            }
            if (elapsed >= HoldAt) World.Time.TimeScale = 0;
        }

        private int LevelUnderTheCar(HexagonMatrixManager grid)
        {
            var car = World.FindWithTag(VehicleParts.Tag)!.Transform.Position;
            var physics = World.GetSystem<PhysicsSystem>();
            return physics.RayCast(car + System.Numerics.Vector3.UnitY, -System.Numerics.Vector3.UnitY, out var hit, 5, GameLayers.FloorMask)
                   && hit.Collider.GetComponentInParent<HexInstance>() is { } tile
                ? tile.DiversityIndex
                : 0;
        }
    }
}
