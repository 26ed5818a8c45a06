using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Randomness;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// The three arenas: each a low-poly place in colours of its own, with solid floors (on the floor
/// layer), walls, ramps and props, scenery in the distance, a light, a camera, the proxy that
/// returns a spectator to the menu, and a "Spawn Points" container of at least twenty ordered,
/// well-spaced spawn points; then each arena's vehicle registry, spawner, round controller and
/// the match summary with the results screen.
/// </summary>
public static class ArenaScenes
{
    public const string SpawnPointsName = ArenaBuilder.SpawnPointsName;

    /// <summary>The Mayhem swap zone, north-west between the spawn ring and the wall, and its pad on the east side.</summary>
    public static readonly Vector3 MayhemSwapZone = new(-39, 0, 21);
    public static readonly Vector3 MayhemSwapPad = new(38, 0, 6);

    /// <summary>The Mayhem heal points, in the order every client numbers them: south, then north-west.</summary>
    public static readonly Vector3[] MayhemHealPoints = [new(0, 0, -38), new(-20, 0, 38)];

    private static readonly Color HealMarker = new(0.25f, 0.95f, 0.45f);
    private static readonly Color SwapMarker = new(0.3f, 0.95f, 0.9f);

    public static void BuildMayhem(World world)
    {
        BuildMayhemPlace(world);
        var observer = ObserverPage.Add(world, ModeColors.MayhemRed);
        AddVehicles(world);
        RoundControllers.AddMayhem(world, MayhemSwapZone, MayhemSwapPad);
        var heals = HealPoints.Add(world, MayhemHealPoints);
        HudOverlay.Add(world, [.. heals.Select(h => (h.Transform, "HEAL", HealMarker)), (world.FindObject("Swap Pad")!.Transform, "SWAP", SwapMarker)]);
        WirePresentation(world, ResultsCanvas.Add(world, "MAYHEM", ModeColors.MayhemRed, observer));
        ModeDescriptionPanel.Add(world, "MAYHEM", ModeDescriptionPanel.MayhemRules, ModeColors.MayhemRed);
    }

    public static void BuildFaceToFace(World world)
    {
        var gates = BuildFaceToFacePlace(world);
        var observer = ObserverPage.Add(world, ModeColors.FaceToFaceBlue);
        AddVehicles(world);
        RoundControllers.AddFaceToFace(world, gates);
        HudOverlay.Add(world, [.. new[] { gates.Upper, gates.Lower }.Select(c => (c.Transform, "CHECKPOINT", ModeColors.FaceToFaceBlue))]);
        WirePresentation(world, ResultsCanvas.Add(world, "FACE TO FACE", ModeColors.FaceToFaceBlue, observer));
        ModeDescriptionPanel.Add(world, "FACE TO FACE", ModeDescriptionPanel.FaceToFaceRules, ModeColors.FaceToFaceBlue);
    }

    public static void BuildColorDash(World world)
    {
        BuildColorDashPlace(world);
        var observer = ObserverPage.Add(world, ModeColors.ColorDashViolet);
        AddVehicles(world);
        var round = RoundControllers.AddColorDash(world);
        HudOverlay.Add(world, []);
        round.volumeManager = WirePresentation(world, ResultsCanvas.Add(world, "COLOR DASH", ModeColors.ColorDashViolet, observer));
        ModeDescriptionPanel.Add(world, "COLOR DASH", ModeDescriptionPanel.ColorDashRules, ModeColors.ColorDashViolet);
    }

    /// <summary>The Mayhem arena as a place, without its round: floors, walls, props, scenery and spawn points.</summary>
    public static void BuildMayhemPlace(World world)
    {
        AddCommon(world, new Vector3(0, 28, -46), Vector3.Zero, new Color(0.55f, 0.62f, 0.86f), new Color(0.98f, 0.83f, 0.64f));
        var arena = new ArenaBuilder(world);
        arena.Floor("Ground", MeshShapes.Plane(90, 90, 12, 12), new Color(0.76f, 0.55f, 0.32f), Vector3.Zero, new Vector2(92, 92));
        var wall = new Color(0.45f, 0.12f, 0.1f);
        arena.Block("Wall North", new Vector3(92, 3, 2), wall, new Vector3(0, 1.5f, 46));
        arena.Block("Wall South", new Vector3(92, 3, 2), wall, new Vector3(0, 1.5f, -46));
        arena.Block("Wall East", new Vector3(2, 3, 90), wall, new Vector3(46, 1.5f, 0));
        arena.Block("Wall West", new Vector3(2, 3, 90), wall, new Vector3(-46, 1.5f, 0));
        arena.Solid("Ramp", MeshShapes.Ramp(10, 14, 2.5f), new Color(0.9f, 0.78f, 0.3f), new Vector3(0, 0, 12), layer: GameLayers.Ground);

        var tower = new Color(0.6f, 0.2f, 0.14f);
        foreach (var (x, z) in Corners(46))
            arena.Block("Corner Tower", new Vector3(5, 9, 5), tower, new Vector3(x, 4.5f, z));
        var barrier = new Color(0.86f, 0.82f, 0.74f);
        arena.Block("Barrier", new Vector3(8, 1.2f, 1.6f), barrier, new Vector3(-16, 0.6f, -6), yaw: 35);
        arena.Block("Barrier", new Vector3(8, 1.2f, 1.6f), barrier, new Vector3(16, 0.6f, -6), yaw: -35);
        arena.Block("Barrier", new Vector3(8, 1.2f, 1.6f), barrier, new Vector3(0, 0.6f, -17));
        var tyres = new Color(0.16f, 0.12f, 0.11f);
        var tyre = MeshShapes.Cylinder(0.9f, 1.8f, 12);
        foreach (var (x, z) in Corners(18))
            arena.Solid("Tyre Stack", tyre, tyres, new Vector3(x, 0.9f, z));
        var mesa = new Color(0.7f, 0.36f, 0.22f);
        var mesaDark = new Color(0.55f, 0.27f, 0.18f);
        for (var i = 0; i < 9; i++)
        {
            var angle = i * 40f + 12f;
            var distance = 95f + (i % 3) * 25f;
            var place = Vector3.Transform(new Vector3(0, 0, distance), Rotations.Euler(0, angle, 0));
            var size = new Vector3(26 + i % 4 * 7, 12 + i % 3 * 6, 20 + i % 2 * 12);
            arena.Scenery("Mesa", MeshShapes.Box(size), i % 2 == 0 ? mesa : mesaDark, place + Vector3.UnitY * (size.Y * 0.5f), Rotations.Euler(0, angle * 1.7f, 0));
        }
        arena.Scenery("Desert", MeshShapes.Plane(600, 600, 6, 6), new Color(0.83f, 0.66f, 0.45f), new Vector3(0, -0.05f, 0));

        // A ring around the middle, every car facing it.
        var ring = Enumerable.Range(0, 20)
            .Select(i => Vector3.Transform(new Vector3(0, 0, 32), Rotations.Euler(0, i * 18f, 0)))
            .ToList();
        arena.SpawnPoints(SpawnLayout.FacingSpread(ring, Vector3.Zero));
        MayhemVolumes.Add(world);
        ArenaVolume.Add(world, ArenaVolume.Mayhem);
    }

    /// <summary>The FaceToFace arena as a place, without its round: the track with its gates, the stands, trees and hills.</summary>
    public static FaceToFaceTrack.Gates BuildFaceToFacePlace(World world)
    {
        AddCommon(world, new Vector3(0, 38, -150), new Vector3(0, 0, -40), new Color(0.2f, 0.45f, 0.9f), new Color(0.74f, 0.88f, 1f));
        var arena = new ArenaBuilder(world);
        arena.Floor("Ground", MeshShapes.Plane(160, 240, 8, 12), new Color(0.28f, 0.45f, 0.25f), Vector3.Zero, new Vector2(160, 240));
        var gates = FaceToFaceTrack.Build(arena);

        var fence = new Color(0.32f, 0.4f, 0.55f);
        arena.Block("Fence North", new Vector3(162, 1.5f, 1), fence, new Vector3(0, 0.75f, 120.5f));
        arena.Block("Fence South", new Vector3(162, 1.5f, 1), fence, new Vector3(0, 0.75f, -120.5f));
        arena.Block("Fence East", new Vector3(1, 1.5f, 240), fence, new Vector3(80.5f, 0.75f, 0));
        arena.Block("Fence West", new Vector3(1, 1.5f, 240), fence, new Vector3(-80.5f, 0.75f, 0));

        var stand = new Color(0.78f, 0.82f, 0.9f);
        var seats = new Color(0.16f, 0.5f, 0.95f);
        foreach (var side in new[] { -1f, 1f })
        {
            for (var step = 0; step < 4; step++)
                arena.Block("Grandstand", new Vector3(3, 1 + step * 1.1f, 70), step % 2 == 0 ? stand : seats, new Vector3(side * (14 + step * 3), 0.5f + step * 0.55f, 0));
            arena.Scenery("Grandstand Roof", MeshShapes.Box(new Vector3(14, 0.4f, 72)), seats, new Vector3(side * 19, 8.5f, 0));
            foreach (var z in new[] { -34f, 0f, 34f })
                arena.Scenery("Roof Pillar", MeshShapes.Box(new Vector3(0.5f, 8.5f, 0.5f)), stand, new Vector3(side * 25.5f, 4.25f, z));
        }
        var trunk = new Color(0.4f, 0.28f, 0.18f);
        var leaves = new Color(0.2f, 0.55f, 0.28f);
        var trunkMesh = MeshShapes.Cylinder(0.35f, 2.4f, 8);
        var crown = MeshShapes.Sphere(2.2f, 8, 5);
        var random = new SeededGenerator(9127);
        for (var i = 0; i < 32; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var place = new Vector3(side * random.Range(34f, 74f), 0, random.Range(-112f, 112f));
            arena.Solid("Tree", trunkMesh, trunk, place + Vector3.UnitY * 1.2f);
            arena.Scenery("Tree Crown", crown, leaves, place + Vector3.UnitY * 3.8f);
        }
        var hill = new Color(0.36f, 0.58f, 0.36f);
        var farHill = new Color(0.5f, 0.66f, 0.74f);
        for (var i = 0; i < 12; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var place = new Vector3(side * (140 + i * 9), -6, -200 + i * 36);
            arena.Scenery("Hill", MeshShapes.Sphere(40 + i % 3 * 12, 10, 6), i < 6 ? hill : farHill, place, scale: new Vector3(1, 0.45f, 1));
        }
        for (var i = 0; i < 2; i++)
            arena.Scenery("Hill", MeshShapes.Sphere(70, 10, 6), farHill, new Vector3(i == 0 ? -60 : 70, -12, i == 0 ? 230 : -230), scale: new Vector3(1.6f, 0.4f, 1));

        // The starting grid at the lower end, four abreast and five rows, all facing up the track.
        var grid = new List<(Vector3, float)>();
        for (var row = 0; row < 5; row++)
        for (var column = 0; column < 4; column++)
            grid.Add((new Vector3((column - 1.5f) * 4.5f, 0, FaceToFaceTrack.StartGridZ(row)), 0f));
        arena.SpawnPoints(grid);
        LevelVolumes.OutOfBoundsShell(world, Vector3.Zero, new Vector2(220, 260), -100);
        ArenaVolume.Add(world, ArenaVolume.FaceToFace);
        return gates;
    }

    /// <summary>The ColorDash arena as a place, without its round: the tile grid over the void.</summary>
    public static void BuildColorDashPlace(World world)
    {
        AddCommon(world, new Vector3(0, 46, -64), new Vector3(0, 0, -6), new Color(0.2f, 0.1f, 0.38f), new Color(0.78f, 0.58f, 0.95f));
        ColorDashArena.Build(world, new ArenaBuilder(world));
        ArenaVolume.Add(world, ArenaVolume.ColorDash);
    }

    // The arena's vehicle registry, the spawner that puts the local player's vehicle at its
    // point, and what turns an eliminated player's vehicle into a wreck.
    private static void AddVehicles(World world)
    {
        world.CreateObject(nameof(VehicleEntityManager)).AddComponent<VehicleEntityManager>();
        AddWreckManager(world);
        var spawner = world.CreateObject(nameof(SpawnManager)).AddComponent<SpawnManager>();
        spawner.soloContainer = world.FindObject(SpawnPointsName)!.Transform;
        spawner.defaultVehicle = VehicleCatalogue.DefaultVehicle;
    }

    /// <summary>What turns an eliminated player's vehicle into a wreck, playing the explosion of the vehicle templates.</summary>
    public static VehicleDeathManager AddWreckManager(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var manager = world.CreateObject(nameof(VehicleDeathManager)).AddComponent<VehicleDeathManager>();
        manager.GetComponent<DeathVFXHandler>()!.deathExplosionVFX = DeathExplosion.TemplateName;
        return manager;
    }

    // The results blur the arena and the wreck darkens it through the arena's volume manager; the
    // last picture of the round freezes behind the results, taken from a watched rig held for it.
    private static GameVolumeManager WirePresentation(World world, ResultsCanvas.Widgets results)
    {
        world.CreateObject(nameof(FreezeCameraFrame)).AddComponent<FreezeCameraFrame>();
        world.FindFirst<ObserverCameraManager>(includeInactive: true)!.holdViewUntilCapture = true;
        var effects = world.FindFirst<GameVolumeManager>()!;
        results.Results.gameVolumeManager = effects;
        world.FindFirst<DeathVFXHandler>()!.gameVolumeManager = effects;
        return effects;
    }

    private static IEnumerable<(float X, float Z)> Corners(float d) => [(-d, -d), (d, -d), (d, d), (-d, d)];

    private static void AddCommon(World world, Vector3 cameraPosition, Vector3 lookAt, Color skyTop, Color skyHorizon)
    {
        var camera = SceneStage.AddMainCamera(world, cameraPosition, lookAt);
        // The overview shows the arena (and carries the listener) until the local vehicle's rig takes over, and whenever it has none.
        camera.Owner.AddComponent<FallbackCamera>();
        // The arena's sky, not the camera's: the vehicles' rigs and the spectator's views show it too.
        var sky = world.CreateObject("Sky").AddComponent<SceneSky>();
        sky.TopColor = skyTop;
        sky.HorizonColor = skyHorizon;
        SceneStage.AddSun(world, new Vector3(50, -30, 0));

        world.CreateObject(nameof(SceneControllerProxy)).AddComponent<SceneControllerProxy>();
    }
}
