using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using ParticleRange = Velkor.Engine.Rendering.FloatRange;

namespace Velkor;

/// <summary>
/// Places the level trigger volumes of an arena: kill volumes, the out-of-bounds shell far
/// outside, portal pairs and stunt volumes. Volumes are boxes without anything drawn, except
/// the portals, each a glowing ring with sparks circling in it.
/// </summary>
internal static class LevelVolumes
{
    public const string KillVolumeName = "Kill Volume";
    public const string OutOfBoundsName = "Out Of Bounds";
    public const string PortalName = "Portal";
    public const string StuntVolumeName = "Stunt Volume";

    public const float PortalRadius = 3.2f;

    /// <summary>How far in front of the exit ring a car comes out: clear of the ring with its whole length.</summary>
    private const float PortalExitOffset = 4;

    public static DeathTriggerZone KillVolume(World world, Vector3 center, Vector3 size) =>
        Box(world, KillVolumeName, center, size).AddComponent<DeathTriggerZone>();

    /// <summary>
    /// Slabs far outside an arena: one under it at <paramref name="floorY"/> and one beyond each
    /// side, <paramref name="reach"/> from <paramref name="center"/> along x and z.
    /// </summary>
    public static void OutOfBoundsShell(World world, Vector3 center, Vector2 reach, float floorY)
    {
        const float thickness = 20;
        var span = new Vector2(reach.X, reach.Y) * 2 + new Vector2(thickness * 2);
        var height = 200f;
        var midY = floorY + height * 0.5f;
        OutOfBounds(world, new Vector3(center.X, floorY - thickness * 0.5f, center.Z), new Vector3(span.X, thickness, span.Y));
        OutOfBounds(world, new Vector3(center.X + reach.X + thickness * 0.5f, midY, center.Z), new Vector3(thickness, height, span.Y));
        OutOfBounds(world, new Vector3(center.X - reach.X - thickness * 0.5f, midY, center.Z), new Vector3(thickness, height, span.Y));
        OutOfBounds(world, new Vector3(center.X, midY, center.Z + reach.Y + thickness * 0.5f), new Vector3(span.X, height, thickness));
        OutOfBounds(world, new Vector3(center.X, midY, center.Z - reach.Y - thickness * 0.5f), new Vector3(span.X, height, thickness));
    }

    /// <summary>A volume over a ramp's far end, where cars fly: it steadies them in the air.</summary>
    public static VehicleStuntCorrection StuntVolume(World world, Vector3 center, Vector3 size) =>
        Box(world, StuntVolumeName, center, size).AddComponent<VehicleStuntCorrection>();

    /// <summary>Two portal rings standing on the floor, each facing the way cars leave it, each leading to the other.</summary>
    public static (PortalManager A, PortalManager B) PortalPair(World world, (Vector3 Floor, float Yaw) a, (Vector3 Floor, float Yaw) b, Color glow)
    {
        var ring = RingMesh();
        var material = new Material(PortalName, glow) { Emission = glow * 0.8f };
        var first = Portal(world, a, ring, material, glow);
        var second = Portal(world, b, ring, material, glow);
        first.portalToTeleport = second.Owner;
        second.portalToTeleport = first.Owner;
        return (first, second);
    }

    private static GODisableTrigger OutOfBounds(World world, Vector3 center, Vector3 size) =>
        Box(world, OutOfBoundsName, center, size).AddComponent<GODisableTrigger>();

    private static SceneObject Box(World world, string name, Vector3 center, Vector3 size)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return obj;
    }

    // The portal's object stands on the floor, facing out of the ring; the ring, its sparks and
    // the trigger across its opening sit above it.
    private static PortalManager Portal(World world, (Vector3 Floor, float Yaw) pose, Mesh ring, Material material, Color glow)
    {
        var portal = world.CreateObject(PortalName);
        portal.Transform.SetPositionAndRotation(pose.Floor, Rotations.Euler(0, pose.Yaw, 0));
        var frame = portal.CreateChild("Ring");
        frame.Transform.LocalPosition = new Vector3(0, PortalRadius, 0);
        var renderer = frame.AddComponent<MeshRenderer>();
        renderer.SharedMesh = ring;
        renderer.SharedMaterial = material;
        var sparks = frame.AddComponent<ParticleEmitter>();
        sparks.ShapeRadius = PortalRadius * 0.85f;
        sparks.ConeAngle = 180;
        sparks.RateOverTime = 40;
        sparks.Lifetime = new ParticleRange(0.6f, 1.2f);
        sparks.StartSpeed = new ParticleRange(0.3f, 1.2f);
        sparks.StartSize = new ParticleRange(0.12f, 0.3f);
        sparks.StartColor = glow;
        sparks.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        var opening = portal.AddComponent<BoxCollider>();
        opening.Center = new Vector3(0, PortalRadius, 0);
        opening.Size = new Vector3(PortalRadius * 1.7f, PortalRadius * 1.9f, 0.6f);
        opening.IsTrigger = true;
        var manager = portal.AddComponent<PortalManager>();
        manager._exitOffset = PortalExitOffset;
        return manager;
    }

    /// <summary>A ring standing upright across z, its opening facing along z.</summary>
    private static Mesh RingMesh()
    {
        const float tube = 0.32f;
        var b = new PanelMeshBuilder();
        b.Grid(40, 8, (s, t) =>
        {
            var around = new Vector3(MathF.Cos(s * MathF.Tau), MathF.Sin(s * MathF.Tau), 0);
            var across = MathF.Cos(t * MathF.Tau) * around + MathF.Sin(t * MathF.Tau) * Vector3.UnitZ;
            return around * PortalRadius + across * tube;
        }, Vector3.Zero, Color.White);
        return b.Build("Portal Ring");
    }
}
