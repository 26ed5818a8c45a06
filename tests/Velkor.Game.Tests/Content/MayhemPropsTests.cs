/*
 * Builds the Mayhem arena in a TemplateWorld and checks its vehicle swap zone, heal points and
 * minimap icons. Each test makes its own rig, finds the props through the world, and then either
 * inspects them as built or runs time and raises events to watch them change. Layout checks work
 * on the ground plane: Flat drops the height, and DistanceToBox and Clearance decide whether a car
 * has room between a prop and its surroundings.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Overlays;

namespace Velkor.Game.Tests.Content;

public sealed class MayhemPropsTests
{
    [Fact]
    public void The_swap_zone_is_the_controllers_to_close_hands_out_the_catalogue_and_its_pads_stand_clear_of_the_spawn_points()
    {
        using var rig = new TemplateWorld(ArenaScenes.BuildMayhem);
        // Inactive objects are included, so the controller is found whether or not the arena
        // starts with it switched on.
        var core = rig.World.FindFirst<MayhemCore>(includeInactive: true)!;
        var zone = core.vehicleSwitcher!;

        var switcher = zone.GetComponent<MayhemVehicleSwitcher>()!;
        // Order matters as well as content: the switcher must list the vehicles just as the
        // shipped catalogue does.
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
            // Each pad is given the whole zone's radius plus 2.5 units, measured on the ground, so
            // a difference in height cannot make up for a spawn point that is too near.
            Assert.All(spawns, s => Assert.True(Flat(s - pad.Transform.Position).Length() > SwapZone.Radius + 2.5f, $"a spawn point at {s} stands on the pad at {pad.Transform.Position}"));
        }
    }

    [Fact]
    public void Heal_points_come_after_their_manager_in_a_fixed_order_each_a_turning_wrench_over_a_pad_on_the_floor()
    {
        using var rig = new TemplateWorld(ArenaScenes.BuildMayhem);
        var order = rig.World.AllObjects();
        // An object's index in this list stands for its place in the scene order, and every heal
        // point must have a higher index than the manager.
        var manager = order.FindIndex(o => o.GetComponent<HealPointManager>() is not null);
        var points = rig.World.FindAll<HealPointEntity>();

        Assert.Equal(ArenaScenes.MayhemHealPoints.Length, points.Count);
        Assert.All(points, p => Assert.True(order.IndexOf(p.Owner) > manager));
        // Ids must run 0, 1, 2 and so on in the order found. Together with the position check
        // below, this ties id i to entry i of MayhemHealPoints.
        Assert.Equal(Enumerable.Range(0, points.Count), points.Select(p => p.Id));
        Assert.Equal(ArenaScenes.MayhemHealPoints, points.Select(p => p.Transform.Position));
        foreach (var point in points)
        {
            Assert.True(point.GetComponent<Collider>()!.IsTrigger);
            Assert.NotNull(point.GetComponent<HealPointAnimation>()!.wrenchObject);
            // The ray starts one unit above the point and reaches two units down, so the floor
            // must lie no more than one unit below the point.
            Assert.True(rig.Physics.RayCast(point.Transform.Position + Vector3.UnitY, -Vector3.UnitY, out _, 2, GameLayers.FloorMask));
        }

        var wrench = points[0].GetComponent<HealPointAnimation>()!.wrenchObject!.Transform;
        var before = wrench.LocalRotation;
        rig.Run(1);
        // One second of running should turn the wrench about 90 degrees; the five degrees either
        // side allow for time advancing in frames.
        Assert.InRange(Velkor.Engine.Mathematics.Rotations.Angle(before, wrench.LocalRotation), 85, 95);
    }

    [Fact]
    public void The_minimap_shows_each_pad_ready_or_cooling_down_until_the_zone_closes_and_each_heal_point_there_or_away()
    {
        using var rig = new TemplateWorld(ArenaScenes.BuildMayhem);
        // One frame runs before the minimap is looked up and its icons are read.
        rig.Run(TemplateWorld.Frame);
        var map = Minimap.Active(rig.World)!;
        var pads = rig.World.FindAll<VehicleSwitcherReceiver>(includeInactive: true);
        var points = rig.World.FindAll<HealPointEntity>();

        // Each pad has two icons on the map at once, one for each state, and only IsShowing tells
        // which of them is visible.
        Assert.All(pads, p => AssertIcon(map, p.iconReady!, IconShape.Ring, IconState.Ready, showing: true));
        Assert.All(pads, p => AssertIcon(map, p.iconCooldown!, IconShape.Ring, IconState.Cooldown, showing: false));
        // The call is static and names no pad, so one raise must switch all the pads together.
        VehicleSwitcherReceiver.RaiseCooldownState(true);
        Assert.All(pads, p => AssertIcon(map, p.iconReady!, IconShape.Ring, IconState.Ready, showing: false));
        Assert.All(pads, p => AssertIcon(map, p.iconCooldown!, IconShape.Ring, IconState.Cooldown, showing: true));
        VehicleSwitcherReceiver.RaiseCooldownState(false);
        // Both pads hang under the same parent. Switching it off must remove their icons
        // altogether, so IconOf gives null, whereas a cooldown only hides one.
        pads[0].Transform.Parent!.Owner.SetActive(false);
        Assert.All(pads, p => Assert.Null(map.IconOf(p.iconReady!.Transform)));
        Assert.All(pads, p => Assert.Null(map.IconOf(p.iconCooldown!.Transform)));

        var marker = points[0].GetComponent<HealPointCooldownMarker>()!.marker!;
        AssertIcon(map, points[0].Owner, IconShape.Cross, IconState.Ready, showing: true);
        AssertIcon(map, marker, IconShape.Cross, IconState.Cooldown, showing: false);
        // A heal point that is away keeps its icon on the map, hidden, while the separate marker
        // object shows the cooldown.
        HealPointManager.SafeDisable(points[0].Owner);
        AssertIcon(map, points[0].Owner, IconShape.Cross, IconState.Ready, showing: false);
        AssertIcon(map, marker, IconShape.Cross, IconState.Cooldown, showing: true);
    }

    [Fact]
    public void The_swap_zone_its_pads_and_the_heal_points_keep_clear_of_the_portals_the_stunt_volume_and_the_spawn_points()
    {
        using var rig = new TemplateWorld(ArenaScenes.BuildMayhem);
        var zone = rig.World.FindFirst<MayhemCore>(includeInactive: true)!.vehicleSwitcher!;
        // Zone, pads and heal points go into one list as a name, a ground position and a radius,
        // so the same three distance rules apply to each and a failure can say which prop is at
        // fault.
        var stations = new List<(string Name, Vector2 At, float Radius)> { ("the swap zone", Flat(zone.Transform.Position), SwapZone.Radius) };
        stations.AddRange(zone.GetComponentsInChildren<VehicleSwitcherReceiver>().Select(p => ("a swap pad", Flat(p.Transform.Position), SwapZone.PadRadius)));
        stations.AddRange(rig.World.FindAll<HealPointEntity>().Select(p => ("a heal point", Flat(p.Transform.Position), HealPoints.Radius)));
        var spawns = rig.World.FindObject(ArenaScenes.SpawnPointsName)!.Transform.Children.Select(t => Flat(t.Position)).ToList();
        var portals = rig.World.FindAll<PortalManager>().Select(p => Flat(p.Transform.Position)).ToList();
        var stunts = rig.World.FindAll<VehicleStuntCorrection>().Select(v => v.GetComponent<Collider>()!.Bounds).ToList();
        // The counts come first because Assert.All would pass on an empty list of portals or stunt
        // volumes.
        Assert.Equal(2, portals.Count);
        Assert.NotEmpty(stunts);

        foreach (var (name, at, radius) in stations)
        {
            Assert.All(spawns, s => Assert.True(Vector2.Distance(s, at) > radius + Clearance, $"{name} at {at} is on the spawn point at {s}"));
            // A portal has a size of its own, so both radii are added before the clearance; a
            // spawn point is treated as a bare point.
            Assert.All(portals, p => Assert.True(Vector2.Distance(p, at) > radius + LevelVolumes.PortalRadius + Clearance, $"{name} at {at} is on the portal at {p}"));
            Assert.All(stunts, b => Assert.True(DistanceToBox(at, b) > radius + Clearance, $"{name} at {at} is in the stunt volume at {b.Center}"));
        }
    }

    // A car's half length and a little more: room for a car between a prop and anything else.
    private const float Clearance = 2.5f;

    /// <summary>
    /// An icon must exist even when showing is false, so this tells a hidden icon apart from one
    /// that was removed. The tuple comparison reports shape, state and visibility together on
    /// failure.
    /// </summary>
    private static void AssertIcon(Minimap map, SceneObject anchor, IconShape shape, IconState state, bool showing)
    {
        var icon = map.IconOf(anchor.Transform);
        Assert.NotNull(icon);
        Assert.Equal((shape, state, showing), (icon.Shape, icon.State, icon.IsShowing));
    }

    /// <summary>
    /// Gives the ground distance from a point to the box's edge, and zero inside it. With a box 4
    /// by 2 centred on the origin, half is (2, 1); the point (5, 5) lies (3, 4) outside, so the
    /// result is 5. For (1, 0) both differences are negative, Max lifts them to zero, and the
    /// clearance check fails as it should.
    /// </summary>
    private static float DistanceToBox(Vector2 at, Velkor.Engine.Rendering.Bounds box)
    {
        var half = Flat(box.Size) * 0.5f;
        var outside = Vector2.Max(Vector2.Abs(at - Flat(box.Center)) - half, Vector2.Zero);
        return outside.Length();
    }

    /// <summary>
    /// The world's Z becomes the vector's Y, so everything compared on the ground must pass through
    /// here first.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
