using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;

namespace Velkor.Game.Tests.Content;

public sealed class MayhemPropsTests
{
    [Fact]
    public void The_swap_zone_is_the_controllers_to_close_hands_out_the_catalogue_and_its_pads_stand_clear_of_the_spawn_points()
    {
        using var rig = new TemplateWorld(ArenaScenes.BuildMayhem);
        var core = rig.World.FindFirst<MayhemCore>(includeInactive: true)!;
        var zone = core.vehicleSwitcher!;

        var switcher = zone.GetComponent<MayhemVehicleSwitcher>()!;
        Assert.Equal(VehicleCatalogue.Shipped.Select(e => e.Set.multiplayerPrefabName), switcher.vehicles.Select(v => v.multiplayerPrefabName));
        Assert.True(rig.World.Templates.Contains(switcher.transformationEffectPrefab!));
        Assert.True(zone.GetComponent<Collider>()!.IsTrigger);
        var pads = zone.GetComponentsInChildren<VehicleSwitcherReceiver>(includeInactive: true);
        Assert.Equal(2, pads.Count);
        var spawns = rig.World.FindObject(ArenaScenes.SpawnPointsName)!.Transform.Children.Select(t => t.Position).ToList();
        foreach (var pad in pads)
        {
            Assert.True(pad.GetComponent<Collider>()!.IsTrigger);
            Assert.True(pad.iconReady!.ActiveSelf);
            Assert.False(pad.iconCooldown!.ActiveSelf);
            Assert.All(spawns, s => Assert.True(Flat(s - pad.Transform.Position).Length() > SwapZone.Radius + 2.5f, $"a spawn point at {s} stands on the pad at {pad.Transform.Position}"));
        }
    }

    [Fact]
    public void Heal_points_come_after_their_manager_in_a_fixed_order_each_a_turning_wrench_over_a_pad_on_the_floor()
    {
        using var rig = new TemplateWorld(ArenaScenes.BuildMayhem);
        var order = rig.World.AllObjects();
        var manager = order.FindIndex(o => o.GetComponent<HealPointManager>() is not null);
        var points = rig.World.FindAll<HealPointEntity>();

        Assert.Equal(ArenaScenes.MayhemHealPoints.Length, points.Count);
        Assert.All(points, p => Assert.True(order.IndexOf(p.Owner) > manager));
        Assert.Equal(Enumerable.Range(0, points.Count), points.Select(p => p.Id));
        Assert.Equal(ArenaScenes.MayhemHealPoints, points.Select(p => p.Transform.Position));
        foreach (var point in points)
        {
            Assert.True(point.GetComponent<Collider>()!.IsTrigger);
            Assert.NotNull(point.GetComponent<HealPointAnimation>()!.wrenchObject);
            Assert.True(rig.Physics.RayCast(point.Transform.Position + Vector3.UnitY, -Vector3.UnitY, out _, 2, GameLayers.FloorMask));
        }

        var wrench = points[0].GetComponent<HealPointAnimation>()!.wrenchObject!.Transform;
        var before = wrench.LocalRotation;
        rig.Run(1);
        Assert.InRange(Velkor.Engine.Mathematics.Rotations.Angle(before, wrench.LocalRotation), 85, 95);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
