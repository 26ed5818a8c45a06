using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Randomness;
using Velkor.Engine.Rendering;
using Velkor.Extensions;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>What a wreck does to a vehicle, step by step.</summary>
internal static class WreckSteps
{
    public const float LooseWheelMass = 15;
    public const float MinPush = 20, MaxPush = 40;
    public const float MinSpin = 12, MaxSpin = 20;

    /// <summary>The renderers and the burnt paint the later steps work with, when the vehicle has both.</summary>
    public readonly record struct Parts(VehicleRenderers Renderers, Material Burnt);

    public static void StopDriving(SceneObject vehicle)
    {
        var root = vehicle.Transform.Root.Owner;
        foreach (var wheel in root.GetComponentsInChildren<WheelController>(includeInactive: true))
            wheel.Enabled = false;
        if (root.GetComponent<VehicleController>() is { } controller) controller.Enabled = false;
    }

    public static void HideTag(SceneObject vehicle) =>
        vehicle.GetComponentsInChildren<Transform>(includeInactive: true)
            .FirstOrDefault(t => t.Owner.Name == VehicleParts.Billboard)?.Owner.SetActive(false);

    public static Parts? PartsOf(SceneObject vehicle)
    {
        if (!vehicle.IsAlive()) return null;
        var renderers = vehicle.GetComponentInChildren<VehicleRenderers>(includeInactive: true);
        var vfx = vehicle.GetComponentInChildren<VehicleVFX>(includeInactive: true);
        return renderers is not null && vfx is { exploded_Mat: { } burnt } ? new Parts(renderers, burnt) : null;
    }

    /// <summary>Burns the body and the spoiler, with everything drawn below them.</summary>
    public static void Paint(Parts parts)
    {
        foreach (var part in (MeshRenderer?[])[parts.Renderers.bodyRenderer, parts.Renderers.spoilerRenderer])
        {
            if (!part.IsAlive()) continue;
            foreach (var renderer in part.Owner.GetComponentsInChildren<Renderer>())
                renderer.SharedMaterials = [.. Enumerable.Repeat(parts.Burnt, Math.Max(1, renderer.MaterialCount))];
        }
    }

    /// <summary>Burns each wheel and makes it a body of its own with a collider of its shape, clear of every car.</summary>
    public static void LoosenWheels(Parts parts)
    {
        foreach (var wheel in Wheels(parts))
        {
            wheel.SharedMaterial = parts.Burnt;
            wheel.Owner.Layer = GameLayers.LooseWheel;
            wheel.Owner.GetOrAdd<RigidBody>(body =>
            {
                body.Mass = LooseWheelMass;
                body.Interpolate = true;
                body.IsKinematic = false;
                body.UseGravity = true;
            });
            // A hull needs points: a wheel that draws no mesh gets no collider.
            if (wheel.SharedMesh is { } mesh)
                wheel.Owner.GetOrAdd<ConvexMeshCollider>(collider => collider.SetVertices(mesh.Vertices));
        }
    }

    /// <summary>Pushes each loose wheel away from the vehicle's origin and sets it spinning.</summary>
    public static void ThrowWheels(Parts parts, SceneObject vehicle)
    {
        var origin = vehicle.Transform.Position;
        foreach (var wheel in Wheels(parts))
        {
            if (wheel.Owner.GetComponent<RigidBody>() is not { } body) continue;
            body.AddForce(Away(wheel.Transform.Position - origin) * SeededRandom.Range(MinPush, MaxPush), ForceMode.Impulse);
            body.AddTorque(SeededRandom.OnUnitSphere * SeededRandom.Range(MinSpin, MaxSpin), ForceMode.Impulse);
        }
    }

    /// <summary>The unit vector along <paramref name="offset"/>; none for a wheel at the origin.</summary>
    internal static Vector3 Away(Vector3 offset) => offset.Length() > 1e-5f ? Vector3.Normalize(offset) : Vector3.Zero;

    private static IEnumerable<MeshRenderer> Wheels(Parts parts) => parts.Renderers.wheelRenderers.Where(w => w.IsAlive());
}
