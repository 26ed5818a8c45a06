using Velkor.Engine;
using Velkor.Engine.Physics;

namespace Velkor;

/// <summary>
/// The game's physics layers and which of them collide. Vehicle bodies sit on "VehicleBody"
/// and wheel colliders on "Ignore Raycast", out of the way of suspension rays. An invulnerable
/// vehicle's ignore collider and wheel colliders move to "VehicleInvulnerability", which meets
/// the arena but neither vehicles nor itself, so the vehicle drives on floors and ramps while
/// passing through other cars. Arena floors are on "Ground"; floors never meet one another, so
/// the ColorDash tiles that are flung fall through the ones still laid. A wreck's loose wheels
/// fall on "LooseWheel", which meets the arena and nothing of any car: they neither fight the
/// wreck they came off nor stop, damage or lift a car that meets them.
/// </summary>
public static class GameLayers
{
    public const string VehicleBodyName = "VehicleBody";
    public const string VehicleInvulnerabilityName = "VehicleInvulnerability";
    public const string GroundName = "Ground";
    public const string LooseWheelName = "LooseWheel";

    public const int VehicleBody = 8;
    public const int VehicleInvulnerability = 9;
    public const int Ground = 10;
    public const int LooseWheel = 11;

    /// <summary>
    /// What a wheel's suspension ray stands on: neither wheel colliders nor anything of an
    /// invulnerable vehicle (whose body is then a trigger, which rays pass through anyway), nor
    /// a wreck's loose wheels.
    /// </summary>
    public const int WheelGroundMask = Layers.Everything & ~((1 << Layers.IgnoreRaycast) | (1 << VehicleInvulnerability) | (1 << LooseWheel));

    /// <summary>The arena floors, which never damage a vehicle that touches them.</summary>
    public const int FloorMask = 1 << Ground;

    /// <summary>Names the layers (once per process) and sets the world's collision matrix; harmless to repeat.</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Layers.Define(VehicleBody, VehicleBodyName);
        Layers.Define(VehicleInvulnerability, VehicleInvulnerabilityName);
        Layers.Define(Ground, GroundName);
        Layers.Define(LooseWheel, LooseWheelName);
        var physics = world.GetSystem<PhysicsSystem>();
        physics.IgnoreLayerCollision(VehicleInvulnerability, VehicleBody);
        physics.IgnoreLayerCollision(VehicleInvulnerability, VehicleInvulnerability);
        physics.IgnoreLayerCollision(VehicleInvulnerability, Layers.IgnoreRaycast);
        foreach (var vehicle in (int[])[VehicleBody, VehicleInvulnerability, Layers.IgnoreRaycast])
            physics.IgnoreLayerCollision(LooseWheel, vehicle);
        physics.IgnoreLayerCollision(Ground, Ground);
    }
}
