/*
 * Checks which spawn point an actor gets, which vehicle and colour the local player spawns with,
 * when nothing spawns, and how a spawned copy is painted. The spawner tests fill a room in a
 * VehicleRig, put the stored name and the player's properties in place, and then let AddSpawner
 * bring a SpawnManager live, so its input is ready before it starts. Results are read from the
 * registry and from LocalVehicleSpawned, a static event that outlives a test, which is why its
 * handlers are removed in a finally block.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Vehicles;

public sealed class VehicleSpawnTests
{
    /// <summary>
    /// The expected index is the actor number less one, modulo the number of points: with 8 points,
    /// actor 1 gets 0, actor 8 gets 7, and actors 9 and 17 both wrap round to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 0)]
    [InlineData(8, 8, 7)]
    [InlineData(9, 8, 0)]
    [InlineData(17, 8, 0)]
    [InlineData(5, 20, 4)]
    [InlineData(21, 20, 0)]
    public void Each_actor_has_its_own_spawn_point(int actor, int points, int expected) =>
        Assert.Equal(expected, SpawnManager.SpawnIndexFor(actor, points));

    /// <summary>
    /// What spawns for the stored vehicle and the published colour: the stored vehicle in the
    /// published colour, else in the default entry's colour; the default entry in its own colour
    /// when nothing usable is stored, whatever colour was published.
    /// </summary>
    [Theory]
    [InlineData(TestVehicles.WheellessCar, 2, TestVehicles.WheellessCar, 2)]
    [InlineData(TestVehicles.WheellessCar, null, TestVehicles.WheellessCar, 1)]
    [InlineData("", 2, TestVehicles.Car, 1)]
    [InlineData("Vehicle_Retired", 2, TestVehicles.Car, 1)]
    public void The_stored_vehicle_spawns_in_the_published_colour_with_the_default_entry_behind_it(
        string stored, int? published, string template, int color)
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        LocalPlayerPrefs.SaveMultiplayerPrefabName(stored);
        // A null colour leaves the property unset; the expected colour 1 then comes from the
        // defaultColorIndex that AddSpawner sets.
        if (published is { } index) rig.Rig.SetOwn(rig.Rig.Client, (GameKeys.Player.VEHICLE_COLOR_INDEX, index));
        var spawned = new List<(SceneObject Vehicle, Vector3 At)>();
        // The position is taken inside the handler, at the moment of the spawn, because the
        // vehicle may have moved by the time the rig has settled.
        Action<SceneObject> onSpawn = v => spawned.Add((v, v.Transform.Position));
        LocalEvents.LocalVehicleSpawned += onSpawn;
        try
        {
            var manager = AddSpawner(rig, points: 4);
            rig.Rig.Settle();

            var (vehicle, at) = Assert.Single(spawned);
            var view = vehicle.GetComponent<NetworkView>()!;
            Assert.Equal(template, view.TemplateName);
            Assert.Equal([color], view.InstantiationData!);
            Assert.Equal(manager.SpawnPoints[0].Position, at);
            Assert.True(rig.Registry.TryGetGameObject(rig.LocalActor, out _));
        }
        finally
        {
            LocalEvents.LocalVehicleSpawned -= onSpawn;
        }
    }

    [Fact]
    public void An_eliminated_player_gets_no_vehicle()
    {
        using var rig = new VehicleRig();
        rig.FillRoom(1);
        // The property has to be set before the spawner goes live, or the spawn could run before
        // the elimination is known.
        rig.Rig.SetOwn(rig.Rig.Client, (GameKeys.Player.ELIMINATED, true));
        var spawned = 0;
        Action<SceneObject> onSpawn = _ => spawned++;
        LocalEvents.LocalVehicleSpawned += onSpawn;
        try
        {
            AddSpawner(rig, points: 4);
            rig.Rig.Settle();

            // Two separate checks: the event count would miss a vehicle spawned without raising
            // the event, and the registry would still show it.
            Assert.Equal(0, spawned);
            Assert.Empty(rig.Registry.Entities);
        }
        finally
        {
            LocalEvents.LocalVehicleSpawned -= onSpawn;
        }
    }

    [Theory]
    [InlineData(0, "[SpawnManager] No spawn points for FFA.")]
    [InlineData(1, "[SpawnManager] Selected spawn point is null.")]
    public void Without_a_usable_spawn_point_nothing_spawns(int points, string error)
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        using var log = LogCapture.ExpectErrors();

        // Starting disabled gives the test time to spoil the list. SpawnPoints is already filled
        // at this stage, and spawning waits until the component is enabled below.
        var manager = AddSpawner(rig, points, enabled: false);
        // A point taken away after the spawner listed it leaves a hole in its list.
        if (points > 0) rig.World.Destroy(manager.SpawnPoints[0].Owner);
        rig.Rig.Pump();
        manager.Enabled = true;
        rig.Rig.Settle();

        Assert.Contains(error, log.Errors);
        Assert.Empty(rig.Registry.Entities);
    }

    /// <summary>
    /// The index is clamped to the three paints, 0 to 2: 7 becomes 2 and -3 becomes 0. The same
    /// clamped index picks the body, spoiler and wheel materials.
    /// </summary>
    [Theory]
    [InlineData(1, "game 1", "wheels 1")]
    [InlineData(7, "game 2", "wheels 2")]
    [InlineData(-3, "game 0", "wheels 0")]
    public void Every_copy_is_painted_in_the_clamped_colour(int index, string paint, string wheels)
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];

        var copy = rig.SpawnOf(other, data: index);

        var renderers = copy.GetComponent<VehicleRenderers>()!;
        Assert.Equal(paint, renderers.bodyRenderer!.SharedMaterial!.Name);
        Assert.Equal(paint, renderers.spoilerRenderer!.SharedMaterial!.Name);
        Assert.All(renderers.wheelRenderers, w => Assert.Equal(wheels, w.SharedMaterial!.Name));
        // Assert.All passes on an empty array, so this line is what proves that wheels were looked
        // at.
        Assert.NotEmpty(renderers.wheelRenderers);
    }

    [Fact]
    public void A_colour_slot_that_is_not_an_int_leaves_the_template_paint()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];

        // The text would parse as a valid colour index, so the test also shows that a string is
        // not converted to a number.
        var copy = rig.SpawnOf(other, data: "1");

        Assert.DoesNotContain("game", copy.GetComponent<VehicleRenderers>()!.bodyRenderer!.SharedMaterial?.Name ?? "");
    }

    /// <summary>
    /// Builds a row of spawn points six units apart along X (0, 6, 12 and 18 for four points) and a
    /// spawner whose default entry is the test car in colour 1. Zero points leaves the container
    /// empty. With enabled false the object goes live but its component stays off until the caller
    /// turns it on.
    /// </summary>
    private static SpawnManager AddSpawner(VehicleRig rig, int points, bool enabled = true)
    {
        var container = rig.World.CreateObject("Spawn Points");
        for (var i = 0; i < points; i++)
            container.CreateChild($"Spawn {i}").Transform.Position = new Vector3(i * 6, 0.6f, 0);
        // Set up like a scene's designer would: fields first, then the object goes live.
        var spawner = rig.World.CreateObject("Spawner");
        spawner.SetActive(false);
        var manager = spawner.AddComponent<SpawnManager>();
        manager.soloContainer = container.Transform;
        manager.defaultVehicle = new VehiclePrefabSet { multiplayerPrefabName = TestVehicles.Car, defaultColorIndex = 1 };
        manager.Enabled = enabled;
        spawner.SetActive(true);
        return manager;
    }
}
