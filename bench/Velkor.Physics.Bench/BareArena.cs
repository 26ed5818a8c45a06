/*
 * Builds the floor, tiles and vehicles straight from ArenaLayout and runs the warm-up inside the
 * constructor, so a caller gets an arena already in motion. Steps then pushes each vehicle forward
 * and advances the world, one fixed step at a time. For a fair comparison, shapes, masses, damping
 * and drive have to stay equivalent to those in VelkorArena.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velkor.Physics.Bench;

/// <summary>The same arena built directly on a Jitter2 world, with the same shapes, masses and damping.</summary>
internal sealed class BareArena : IArena
{
    private readonly World _world = new();
    private readonly List<JBody> _vehicles = [];

    public BareArena()
    {
        // Linear damping is zero. The angular part is 0.05 × 0.02 / (1 + 0.05 × 0.02) = 0.001 /
        // 1.001, about 0.000999; taking that from 1 leaves 1 / 1.001, the factor of an implicit
        // step at a rate of 0.05 per second.
        var damping = (0f, 0.05f * ArenaLayout.StepSeconds / (1 + 0.05f * ArenaLayout.StepSeconds));
        foreach (var position in ArenaLayout.FloorPositions())
        {
            var floor = _world.CreateRigidBody();
            floor.AddShape(new BoxShape(ToJ(ArenaLayout.FloorSize)), MassInertiaUpdateMode.Preserve);
            floor.Position = ToJ(position);
            floor.MotionType = MotionType.Static;
        }
        var hexagon = Array.ConvertAll(ArenaLayout.HexagonVertices(), ToJ);
        foreach (var position in ArenaLayout.TilePositions())
        {
            var tile = _world.CreateRigidBody();
            tile.AddShape(new PointCloudShape(hexagon), MassInertiaUpdateMode.Preserve);
            // Comes after AddShape because the inertia is worked out from the shapes attached;
            // Preserve kept the mass untouched while they were added.
            tile.SetMassInertia(1f);
            tile.Position = ToJ(position);
            tile.Damping = damping;
        }
        foreach (var position in ArenaLayout.VehiclePositions())
        {
            var vehicle = _world.CreateRigidBody();
            vehicle.AddShape(new BoxShape(ToJ(ArenaLayout.ChassisSize)), MassInertiaUpdateMode.Preserve);
            // The wheels are offset shapes on the chassis body, not bodies of their own, so a
            // vehicle is one rigid body with five shapes.
            foreach (var offset in ArenaLayout.WheelOffsets)
                vehicle.AddShape(new TransformedShape(new SphereShape(ArenaLayout.WheelRadius), ToJ(offset)), MassInertiaUpdateMode.Preserve);
            vehicle.SetMassInertia(ArenaLayout.VehicleMass);
            vehicle.Position = ToJ(position);
            vehicle.Damping = damping;
            _vehicles.Add(vehicle);
        }
        Steps(ArenaLayout.WarmUpSteps);
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            foreach (var vehicle in _vehicles)
            {
                var forward = JVector.Transform(JVector.UnitZ, vehicle.Orientation);
                // The drive force as a change of velocity: 3000 / 1000 × 0.02 adds 0.06 along the
                // vehicle's current forward direction per step.
                vehicle.Velocity += forward * (ArenaLayout.DriveForce / ArenaLayout.VehicleMass * ArenaLayout.StepSeconds);
            }
            // Kept on the calling thread, so thread scheduling does not enter the timing.
            _world.Step(ArenaLayout.StepSeconds, multiThread: false);
        }
    }

    public void Dispose() => _world.Dispose();

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
}
