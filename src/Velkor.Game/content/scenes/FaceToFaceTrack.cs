using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// The FaceToFace race track: a straight of asphalt between concrete walls with red and white
/// kerbs, running north from the lower end to the upper end, with a round turning pad round a
/// tyre island beyond each end. Across the straight stand the upper and the lower checkpoint
/// gates and, at the upper end, the chequered finish gate, each a glowing arch with its trigger;
/// between the gates lies the chain of progress points, numbered from the lower end. Respawn
/// volumes lie beside and under the track.
/// </summary>
public static class FaceToFaceTrack
{
    public const string UpperCheckPointName = "Upper Checkpoint";
    public const string LowerCheckPointName = "Lower Checkpoint";
    public const string FinishName = "Finish";
    public const string ProgressPointsName = "Progress Points";
    public const string RespawnVolumeName = "Respawn Volume";
    public const string RunOffName = "Finish Run-Off";
    public const string CameraDetachVolumeName = "Camera Detach Volume";

    /// <summary>The asphalt's width between the walls.</summary>
    public const float Width = 18;

    /// <summary>How far north (upper, +z) and south (lower, −z) of the middle the checkpoint gates stand.</summary>
    public const float GateReach = 70;

    /// <summary>The finish gate, a little beyond the upper gate.</summary>
    public const float FinishZ = 74;

    /// <summary>The centre of each turning pad and its radius.</summary>
    public const float PadReach = 88;
    public const float PadRadius = 17;
    public const float IslandRadius = 3.5f;

    public const int ProgressPointCount = 10;

    /// <summary>The progress chain's ends, just inside the gates.</summary>
    private const float ChainReach = GateReach - 3;

    private const float ProgressPointDepth = 1;

    private const float WallHeight = 1.1f;
    private const float WallThickness = 0.8f;
    private const float GateDepth = 2.5f;
    private const float TriggerHeight = 4;

    private static readonly Color Asphalt = new(0.19f, 0.2f, 0.23f);
    private static readonly Color Concrete = new(0.84f, 0.86f, 0.9f);
    private static readonly Color KerbRed = new(0.86f, 0.16f, 0.14f);
    private static readonly Color TyreBlack = new(0.12f, 0.12f, 0.13f);
    private static readonly Color UpperGlow = new(0.22f, 0.7f, 1f);
    private static readonly Color LowerGlow = new(1f, 0.78f, 0.18f);

    /// <summary>The material of the meshes painted in vertex colours (asphalt and lines, kerbs, gates): a cool white of the track's own.</summary>
    private static readonly Color Paint = new(0.97f, 0.98f, 1f);

    /// <summary>The race objects of the track, for the race tracker and the respawn volumes.</summary>
    public sealed record Gates(SceneObject Upper, SceneObject Lower, SceneObject Finish, SceneObject ProgressPoints, SceneObject UpperRespawn, SceneObject LowerRespawn);

    internal static Gates Build(ArenaBuilder arena)
    {
        var world = arena.World;
        Surface(arena);
        Walls(arena);
        foreach (var end in new[] { -1f, 1f }) Pad(arena, end);
        var upper = Gate(world, UpperCheckPointName, GateReach, UpperGlow, PathTrackingTrigger.TriggerType.CheckPoint, lower: false);
        var lower = Gate(world, LowerCheckPointName, -GateReach, LowerGlow, PathTrackingTrigger.TriggerType.CheckPoint, lower: true);
        var finish = Gate(world, FinishName, FinishZ, Color.White, PathTrackingTrigger.TriggerType.Finish, lower: false);
        var points = ProgressPoints(world);
        // Back on the straight, facing the way the car was going when it last left that end.
        var upperRespawn = Point(world, "Upper Respawn Point", new Vector3(0, ArenaBuilder.SpawnHeight, GateReach - 8), 180);
        var lowerRespawn = Point(world, "Lower Respawn Point", new Vector3(0, ArenaBuilder.SpawnHeight, -GateReach + 8), 0);
        return new Gates(upper, lower, finish, points, upperRespawn, lowerRespawn);
    }

    /// <summary>
    /// The respawn volumes: one under the whole place, and boxes over the grass beside the
    /// straight and round the pads, outside the walls, all putting back at the same two points.
    /// </summary>
    public static void RespawnVolumes(World world, PathTracking tracker, Gates gates)
    {
        var inner = Width * 0.5f + WallThickness + 0.4f;
        var padOuter = PadRadius + WallThickness + 0.4f;
        var straightEnd = PadReach - MathF.Sqrt(padOuter * padOuter - inner * inner);
        var boxes = new List<(Vector3 Centre, Vector3 Size)> { (new Vector3(0, -8, 0), new Vector3(500, 8, 500)) };
        foreach (var side in new[] { -1f, 1f })
        {
            boxes.Add((new Vector3(side * (inner + 20), 3, 0), new Vector3(40, 6, straightEnd * 2)));
            boxes.Add((new Vector3(side * (padOuter + 15), 3, side * PadReach), new Vector3(30, 6, padOuter * 2 + 30)));
            boxes.Add((new Vector3(-side * (padOuter + 15), 3, side * PadReach), new Vector3(30, 6, padOuter * 2 + 30)));
            boxes.Add((new Vector3(0, 3, side * (PadReach + padOuter + 10)), new Vector3(padOuter * 2 + 60, 6, 20)));
        }
        foreach (var (centre, size) in boxes)
        {
            var volume = world.CreateObject(RespawnVolumeName);
            volume.SetActive(false);
            volume.Transform.Position = centre;
            volume.AddComponent<BoxCollider>().Size = size;
            var zone = volume.AddComponent<RespawnTriggerZone>();
            zone.pathTracking = tracker;
            zone.upperRespawnPoint = gates.UpperRespawn;
            zone.lowerRespawnPoint = gates.LowerRespawn;
            volume.SetActive(true);
        }
    }

    /// <summary>
    /// The run-off beyond the finish: a camera detach volume from the finish gate's far side over
    /// the whole upper pad, switched on at the local finish. A finished car is held with its
    /// brakes and slides on into the pad while the race-end shot shows it; the camera stays where
    /// the shot put it. Cars turning in the pad on their way down never meet it.
    /// </summary>
    public static void RunOff(World world)
    {
        var runOff = world.CreateObject(RunOffName);
        runOff.AddComponent<FinishRunOff>();
        var volume = runOff.CreateChild(CameraDetachVolumeName);
        volume.SetActive(false);
        var near = FinishZ + GateDepth * 0.5f;
        var far = PadReach + PadRadius + WallThickness;
        volume.Transform.Position = new Vector3(0, 0, (near + far) * 0.5f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3((PadRadius + WallThickness) * 2, TriggerHeight, far - near);
        box.Center = new Vector3(0, TriggerHeight * 0.5f, 0);
        box.IsTrigger = true;
        volume.AddComponent<CameraDetatchTrigger>();
    }

    // Asphalt drawn just over the grass, whose floor carries the cars: one slab, no seams.
    private static void Surface(ArenaBuilder arena)
    {
        var b = new PanelMeshBuilder();
        var straight = PadReach * 2;
        b.Box(new Vector3(0, 0.02f, 0), new Vector3(Width, 0.02f, straight), Quaternion.Identity, Asphalt, cell: 4);
        foreach (var end in new[] { -1f, 1f })
        {
            var centre = new Vector3(0, 0.03f, end * PadReach);
            b.Grid(48, 1, (s, t) => centre + new Vector3(MathF.Cos(s * MathF.Tau), 0, MathF.Sin(s * MathF.Tau)) * (PadRadius * t), centre - Vector3.UnitY, Asphalt);
        }
        // A dashed centre line and the start grid's white boxes.
        for (var z = -GateReach + 6; z < GateReach - 4; z += 8)
            b.Box(new Vector3(0, 0.045f, z), new Vector3(0.3f, 0.01f, 3.5f), Quaternion.Identity, Color.White, cell: 4);
        for (var row = 0; row < 5; row++)
        for (var column = 0; column < 4; column++)
            b.Box(new Vector3((column - 1.5f) * 4.5f, 0.045f, StartGridZ(row) - 2.6f), new Vector3(3, 0.01f, 0.25f), Quaternion.Identity, Color.White, cell: 4);
        arena.Scenery("Track", b.Build("Track Surface"), Paint, Vector3.Zero);
    }

    /// <summary>
    /// Where the starting grid's row <paramref name="row"/> stands, the first just ahead of the
    /// lower gate: two rows in each gap of the progress chain, clear of its volumes, so that no
    /// car starts inside one.
    /// </summary>
    public static float StartGridZ(int row) => (ProgressPointZ(row / 2) + ProgressPointZ(row / 2 + 1)) * 0.5f + (row % 2 == 0 ? -3.4f : 3.4f);

    /// <summary>Where progress point <paramref name="index"/> crosses the straight, evenly from just inside the lower gate to just inside the upper one.</summary>
    public static float ProgressPointZ(int index) => -ChainReach + index * (ChainReach * 2 / (ProgressPointCount - 1));

    private static void Walls(ArenaBuilder arena)
    {
        var inner = Width * 0.5f;
        var padOuter = PadRadius + WallThickness * 0.5f;
        var straightEnd = PadReach - MathF.Sqrt(padOuter * padOuter - (inner + WallThickness) * (inner + WallThickness));
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (inner + WallThickness * 0.5f);
            arena.Block("Wall", new Vector3(WallThickness, WallHeight, straightEnd * 2), Concrete, new Vector3(x, WallHeight * 0.5f, 0));
            arena.Scenery("Wall Cap", MeshShapes.Box(new Vector3(WallThickness + 0.1f, 0.12f, straightEnd * 2)), UpperGlow, new Vector3(x, WallHeight + 0.06f, 0));
        }
        // Red and white kerbs along the foot of both walls.
        var kerbs = new PanelMeshBuilder();
        const float block = 2.5f;
        var count = (int)(straightEnd * 2 / block);
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < count; i++)
            {
                var z = -straightEnd + (i + 0.5f) * block;
                kerbs.Box(new Vector3(side * (inner - 0.5f), 0.07f, z), new Vector3(1, 0.1f, block), Quaternion.Identity, i % 2 == 0 ? KerbRed : Color.White, cell: 4);
            }
        arena.Scenery("Kerbs", kerbs.Build("Kerbs"), Paint, Vector3.Zero);
    }

    // The turning pad beyond one end: a ring of wall round the asphalt, open to the straight, and a tyre island in its middle.
    private static void Pad(ArenaBuilder arena, float end)
    {
        var centre = new Vector3(0, 0, end * PadReach);
        var radius = PadRadius + WallThickness * 0.5f;
        const int segments = 40;
        var length = MathF.Tau * radius / segments + 0.15f;
        for (var i = 0; i < segments; i++)
        {
            var angle = (i + 0.5f) * 360f / segments;
            var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180);
            var place = centre + new Vector3(sin, 0, cos) * radius;
            // The opening onto the straight.
            if (MathF.Abs(place.X) < Width * 0.5f + WallThickness && MathF.Abs(place.Z) < PadReach) continue;
            arena.Block("Pad Wall", new Vector3(length, WallHeight, WallThickness), i % 2 == 0 ? Concrete : KerbRed, place + Vector3.UnitY * (WallHeight * 0.5f), yaw: angle + 90);
        }
        arena.Solid("Tyre Island", MeshShapes.Cylinder(IslandRadius, 1.2f, 20), TyreBlack, centre + Vector3.UnitY * 0.6f);
        arena.Scenery("Island Flag", MeshShapes.Cylinder(0.12f, 6, 6), Concrete, centre + Vector3.UnitY * 4.2f);
        arena.Scenery("Island Banner", MeshShapes.Box(new Vector3(0.1f, 1.4f, 2.4f)), end > 0 ? UpperGlow : LowerGlow, centre + new Vector3(0, 6.4f, 1.2f));
    }

    // A gate across the straight: two pylons, a banner between them and a glowing strip on the road, with the trigger the car drives through.
    private static SceneObject Gate(World world, string name, float z, Color glow, PathTrackingTrigger.TriggerType type, bool lower)
    {
        var gate = world.CreateObject(name);
        gate.Transform.Position = new Vector3(0, 0, z);
        var finish = type == PathTrackingTrigger.TriggerType.Finish;
        var b = new PanelMeshBuilder();
        var half = Width * 0.5f + WallThickness + 0.6f;
        foreach (var side in new[] { -1f, 1f })
            b.Box(new Vector3(side * half, 3.6f, 0), new Vector3(0.8f, 7.2f, 0.8f), Quaternion.Identity, glow, cell: 1);
        if (finish)
        {
            // A chequered banner and a chequered line on the road.
            const int squares = 16;
            var size = half * 2 / squares;
            for (var i = 0; i < squares; i++)
            for (var j = 0; j < 3; j++)
            {
                var colour = (i + j) % 2 == 0 ? Color.White : TyreBlack;
                b.Box(new Vector3(-half + (i + 0.5f) * size, 6.2f + j * size * 0.6f, 0), new Vector3(size, size * 0.6f, 0.3f), Quaternion.Identity, colour, cell: 2);
                b.Box(new Vector3(-Width * 0.5f + (i + 0.5f) * Width / squares, 0.05f, (j - 1) * 0.9f), new Vector3(Width / squares, 0.01f, 0.9f), Quaternion.Identity, colour, cell: 2);
            }
        }
        else
        {
            b.Box(new Vector3(0, 6.6f, 0), new Vector3(half * 2, 1.4f, 0.4f), Quaternion.Identity, glow, cell: 2);
            b.Box(new Vector3(0, 0.05f, 0), new Vector3(Width, 0.01f, 1.2f), Quaternion.Identity, glow, cell: 2);
        }
        var renderer = gate.AddComponent<MeshRenderer>();
        renderer.SharedMesh = b.Build(name);
        renderer.SharedMaterial = new Material(name, Paint) { Emission = (finish ? Color.White : glow) * 0.35f };
        AddTrigger(gate, new Vector3(Width, TriggerHeight, GateDepth), type, 0, lower);
        return gate;
    }

    private static SceneObject ProgressPoints(World world)
    {
        var container = world.CreateObject(ProgressPointsName);
        for (var i = 0; i < ProgressPointCount; i++)
        {
            var point = container.CreateChild($"Progress Point {i:00}");
            point.Transform.Position = new Vector3(0, 0, ProgressPointZ(i));
            AddTrigger(point, new Vector3(Width, TriggerHeight, ProgressPointDepth), PathTrackingTrigger.TriggerType.ProgressPoint, i, lower: false);
        }
        return container;
    }

    private static void AddTrigger(SceneObject obj, Vector3 size, PathTrackingTrigger.TriggerType type, int index, bool lower)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y * 0.5f, 0);
        box.IsTrigger = true;
        var trigger = obj.AddComponent<PathTrackingTrigger>();
        trigger.triggerType = type;
        trigger.progressPointIndex = index;
        trigger.lowerCheckPoint = lower;
    }

    private static SceneObject Point(World world, string name, Vector3 position, float yaw)
    {
        var point = world.CreateObject(name);
        point.Transform.SetPositionAndRotation(position, Rotations.Euler(0, yaw, 0));
        return point;
    }
}
