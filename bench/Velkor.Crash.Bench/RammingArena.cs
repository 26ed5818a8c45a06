using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Randomness;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Crash.Bench;

/// <summary>
/// The Mayhem arena with twenty cars of the catalogue on its spawn ring, all sent ramming at
/// each other every couple of seconds, in a headless world on a hand-stepped clock. With
/// <c>dents</c> off every car's crash damage is switched off, and nothing else differs.
/// </summary>
internal sealed class RammingArena : IDisposable
{
    public const int Cars = 20;
    public const double Frame = 1.0 / 60;
    public const float RamSpeed = 13;
    public const double RamEvery = 2;

    private readonly ManualTimeSource _time = new();
    private readonly List<SceneObject> _cars = [];
    private readonly SeededGenerator _aim = new(4711);
    private double _nextRam;

    public RammingArena(bool dents)
    {
        World = new World(_time);
        VehicleTemplates.Register(World, VehicleCatalogue.Shipped);
        World.Scenes.Register("Arena", ArenaScenes.BuildMayhemPlace);
        World.Start("Arena");
        var points = World.FindObject(ArenaScenes.SpawnPointsName)!.Transform;
        for (var i = 0; i < Cars; i++)
        {
            var entry = VehicleCatalogue.Shipped[i % VehicleCatalogue.Shipped.Count];
            var point = points.GetChild(i);
            var car = World.Templates.Instantiate(entry.Set.multiplayerPrefabName, point.Position, point.Rotation)!;
            car.Transform.Find(VehicleParts.Cameras)?.Owner.SetActive(false);
            if (!dents) car.GetComponent<Vehicle_Damage>()!.Enabled = false;
            _cars.Add(car);
        }
    }

    public World World { get; }

    /// <summary>How many times a dented mesh has been written, over every car.</summary>
    public int DentWrites => _cars.Sum(c => c.GetComponent<Vehicle_Damage>()!.meshes.Sum(r => r.Mesh!.Revision)) / 3;

    /// <summary>Runs one frame: first, when due, every car is sent at a point near the middle.</summary>
    public void Step()
    {
        if (World.Time.FrameTime >= _nextRam)
        {
            _nextRam = World.Time.FrameTime + RamEvery;
            foreach (var car in _cars) Ram(car);
        }
        _time.Advance(Frame);
        World.RunFrame();
    }

    public void Dispose() => World.Dispose();

    private void Ram(SceneObject car)
    {
        var body = car.GetComponent<RigidBody>()!;
        var target = new Vector3(_aim.Range(-8f, 8f), body.Position.Y, _aim.Range(-8f, 8f));
        var heading = target - body.Position;
        heading.Y = 0;
        if (heading.LengthSquared() < 1) return;
        body.Velocity = Vector3.Normalize(heading) * RamSpeed;
    }
}
