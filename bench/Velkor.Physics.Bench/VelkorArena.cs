/*
 * Builds the arena out of world objects and components, warms it up in the constructor and steps
 * it through the world's frame loop. The Drive behaviour pushes each vehicle from its fixed step,
 * where BareArena changes the velocity by hand. Steps checks that frames and physics steps match,
 * because the comparison only holds if both sides simulate equally often.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Time;

namespace Velkor.Physics.Bench;

/// <summary>The arena built through the engine's physics layer and stepped by the world's frame loop.</summary>
internal sealed class VelkorArena : IArena
{
    private readonly World _world = new(new ManualTimeSource());

    public VelkorArena()
    {
        foreach (var position in ArenaLayout.FloorPositions())
        {
            // Gets a collider but no RigidBody, as the counterpart of the static floor bodies on
            // the bare side.
            var floor = _world.CreateObject("Floor");
            floor.Transform.Position = position;
            floor.AddComponent<BoxCollider>().Size = ArenaLayout.FloorSize;
        }
        var hexagon = ArenaLayout.HexagonVertices();
        foreach (var position in ArenaLayout.TilePositions())
        {
            var tile = _world.CreateObject("Tile");
            tile.Transform.Position = position;
            tile.AddComponent<ConvexMeshCollider>().SetVertices(hexagon);
            // No mass or damping is set, so the tiles run on the component's defaults. BareArena
            // spells its values out, and the two must agree.
            tile.AddComponent<RigidBody>();
        }
        foreach (var position in ArenaLayout.VehiclePositions())
        {
            var vehicle = _world.CreateObject("Vehicle");
            vehicle.Transform.Position = position;
            vehicle.AddComponent<BoxCollider>().Size = ArenaLayout.ChassisSize;
            foreach (var offset in ArenaLayout.WheelOffsets)
            {
                // A child of the vehicle with a collider but no RigidBody, to match the single
                // compound body on the bare side; the offset is therefore local to the vehicle.
                var wheel = _world.CreateObject("Wheel", vehicle.Transform);
                wheel.Transform.LocalPosition = offset;
                wheel.AddComponent<SphereCollider>().Radius = ArenaLayout.WheelRadius;
            }
            var body = vehicle.AddComponent<RigidBody>();
            body.Mass = ArenaLayout.VehicleMass;
            // Holds the centre of mass at the vehicle's origin, as on the bare side, although the
            // wheels sit 0.4 below it.
            body.CenterOfMass = Vector3.Zero;
            // Added after the RigidBody, which Drive looks up in OnCreate.
            vehicle.AddComponent<Drive>();
        }
        Steps(ArenaLayout.WarmUpSteps);
    }

    /// <summary>One frame per step; the frame time equals the fixed step, so each frame takes exactly one physics step.</summary>
    public void Steps(int count)
    {
        var physics = _world.GetSystem<PhysicsSystem>();
        // StepCount runs on from earlier calls, the warm-up included, so only the difference is
        // compared with count.
        var before = physics.StepCount;
        _world.Step(ArenaLayout.StepSeconds, count);
        if (physics.StepCount - before != count)
            throw new InvalidOperationException($"{count} frames took {physics.StepCount - before} physics steps; the two sides would not do the same work");
    }

    public void Dispose() => _world.Dispose();

    private sealed class Drive : Behaviour
    {
        private RigidBody? _body;

        protected override void OnCreate() => _body = GetComponent<RigidBody>();

        /// <summary>
        /// 3000 on a mass of 1000 over a 0.02 s step gives the same 0.06 gain in speed as the bare
        /// arena's velocity change.
        /// </summary>
        protected override void OnFixedStep() =>
            _body!.AddForce(Transform.Forward * ArenaLayout.DriveForce);
    }
}
