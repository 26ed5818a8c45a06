using System.Collections.Concurrent;
using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>
/// Everything generated for one car model: its handling, its meshes, the hull of its body
/// collider, where its parts sit, and the materials that no colour variant changes. Models are
/// made once per body type and class and shared; a renderer that dents takes its own mesh copy.
/// </summary>
internal sealed class CarModel
{
    private static readonly ConcurrentDictionary<(VehicleType, VehicleClass), CarModel> Cache = new();

    private CarModel(VehicleType type, VehicleClass vehicleClass)
    {
        Settings = VehicleSettings.For(PresetOf(type));
        var geometry = new CarGeometry(CarShapes.For(type, vehicleClass), Settings);
        var name = $"{type} {vehicleClass}";
        Body = CarBodyMesh.Build(geometry, $"{name} body");
        Vinyls = CarVinylsMesh.Build(geometry, $"{name} vinyls");
        Spoiler = CarSpoilerMesh.Build(geometry, $"{name} spoiler");
        Parts = CarTrimMeshes.Parts(geometry, name);
        Wheel = CarWheelMesh.Build(Settings.WheelRadius, Settings.WheelWidth, $"{name} wheel");
        var shape = geometry.Shape;
        Shadow = CarShadowMesh.Build(shape.HalfWidth * 1.08f, (geometry.NoseZ - geometry.TailZ) * 0.5f * 1.02f,
            (geometry.NoseZ + geometry.TailZ) * 0.5f, geometry.Ground + 0.02f, $"{name} shadow");
        Hull = geometry.HullPoints();
        Ground = geometry.Ground;
        RoofY = geometry.RoofY;
        var hullBounds = Bounds.Enclosing(Hull.ToArray());
        Center = hullBounds.Center;
        HullExtents = hullBounds.Extents;
    }

    public VehicleSettings Settings { get; }

    public Mesh Body { get; }

    public Mesh Vinyls { get; }

    public Mesh Spoiler { get; }

    /// <summary>The parts drawn on their own, the front bumper and the head lamps first.</summary>
    public IReadOnlyList<CarPart> Parts { get; }

    public Mesh Wheel { get; }

    public Mesh Shadow { get; }

    /// <summary>Points of the body collider's hull in the root's space.</summary>
    public IReadOnlyList<Vector3> Hull { get; }

    public Vector3 Center { get; }

    public Vector3 HullExtents { get; }

    /// <summary>The ground under the car at rest, and the top of its roof, in the root's space.</summary>
    public float Ground { get; }

    public float RoofY { get; }

    public Material VinylsMaterial { get; } = new("Vinyls", Color.White);

    public Material LightsMaterial { get; } = new("Lights", Color.White) { Emission = new Color(0.12f, 0.12f, 0.12f) };

    public Material BumperMaterial { get; } = new("Bumper", Color.White);

    public Material ShadowMaterial { get; } = new("Shadow", new Color(0, 0, 0, 0.5f));

    public Material Charcoal { get; } = new("Exploded", new Color(0.09f, 0.085f, 0.08f));

    public static CarModel For(VehicleType type, VehicleClass vehicleClass) =>
        Cache.GetOrAdd((type, vehicleClass), key => new CarModel(key.Item1, key.Item2));

    public static VehiclePreset PresetOf(VehicleType type) => type switch
    {
        VehicleType.SUV => VehiclePreset.Suv,
        VehicleType.Heavy => VehiclePreset.Heavy,
        _ => VehiclePreset.Sport,
    };

    /// <summary>The hull grown about its middle, for a collider just outside the body.</summary>
    public Vector3[] GrownHull(float factor) => [.. Hull.Select(p => Center + (p - Center) * factor)];
}
