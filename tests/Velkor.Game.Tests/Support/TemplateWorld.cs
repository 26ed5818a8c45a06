using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Time;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Content;

/// <summary>
/// A headless world on a manual clock with the game's layers and vehicle templates, and either
/// one of the game's arenas or a plain floor whose top is at y = 0; stepped by hand in 0.02 s frames.
/// </summary>
internal sealed class TemplateWorld : IDisposable
{
    public const double Frame = 0.02;
    private const string SceneName = "Arena";

    public TemplateWorld(Action<World>? arena = null)
    {
        Catalogue = VehicleCatalogue.LoadBuiltIn();
        VehicleTemplates.Register(World, Catalogue);
        if (arena is null)
        {
            Floor = World.CreateObject("Floor");
            Floor.Layer = GameLayers.Ground;
            Floor.Transform.Position = new Vector3(0, -0.5f, 0);
            Floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            return;
        }
        World.Scenes.Register(SceneName, arena);
        World.Start(SceneName);
    }

    public World World { get; } = new(new ManualTimeSource());

    public IReadOnlyList<CatalogueEntry> Catalogue { get; }

    public SceneObject? Floor { get; }

    public PhysicsSystem Physics => World.GetSystem<PhysicsSystem>();

    public CatalogueEntry Entry(string vehicleName) => Catalogue.Single(e => e.Set.vehicleName == vehicleName);

    public SceneObject Spawn(string vehicleName, Vector3 position, float yaw = 0) =>
        World.Templates.Instantiate(Entry(vehicleName).Set.multiplayerPrefabName, position,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180))!;

    /// <summary>A vehicle standing at rest on the floor at (x, z).</summary>
    public SceneObject SpawnAtRest(string vehicleName, float x = 0, float z = 0) =>
        Spawn(vehicleName, new Vector3(x, VehicleTemplates.RestHeight(Entry(vehicleName)), z));

    public void Run(double seconds) => World.Step(Frame, (int)Math.Round(seconds / Frame));

    /// <summary>
    /// What an invulnerable vehicle looks like to the physics: body a trigger, ignore collider on,
    /// wheel colliders (built by now) on the invulnerable layer.
    /// </summary>
    public static void MakeInvulnerable(SceneObject vehicle)
    {
        vehicle.Transform.Find(VehicleParts.Body)!.Owner.GetComponent<ConvexMeshCollider>()!.IsTrigger = true;
        vehicle.Transform.Find(VehicleParts.IgnoreCollider)!.Owner.SetActive(true);
        foreach (var wheel in vehicle.GetComponentsInChildren<WheelController>())
            wheel.Transform.Find(WheelController.ColliderObjectName)!.Owner.Layer = GameLayers.VehicleInvulnerability;
    }

    public static bool IsUpright(SceneObject vehicle) => Vector3.Dot(vehicle.Transform.Up, Vector3.UnitY) > 0.995f;

    public void Dispose() => World.Dispose();
}
