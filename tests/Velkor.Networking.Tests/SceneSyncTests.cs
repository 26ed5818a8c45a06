/*
 * Checks that clients in a room follow the master from scene to scene and that networked objects
 * appear only in the scene they belong to. Scenes journal when they are built and SceneProbe
 * journals when it is created, so a peer's Lines give the order of loading and instantiation. The
 * master's LoadLevel publishes the scene name as a room property, which peers with
 * AutomaticallySyncScene read to load the same scene. Peers start in "Lobby" and move to "Arena".
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Net;
using Velkor.Networking.Tests.Support;

namespace Velkor.Networking.Tests;

public sealed class SceneSyncTests
{
    private sealed class SceneProbe : Behaviour
    {
        /// <summary>
        /// Naming the active scene exposes an object built too early: it would report "Lobby".
        /// </summary>
        protected override void OnCreate() => Journal.Write(World, $"{Owner.Name} created in {World.ActiveSceneName}");
    }

    private static void SetUp(Peer peer)
    {
        // One line per build, so a needless reload would show as a repeated line.
        foreach (var scene in new[] { "Lobby", "Arena" })
            peer.World.Scenes.Register(scene, world => Journal.Write(world, $"built {scene}"));
        peer.World.Templates.Register("Robot", root => root.AddComponent<SceneProbe>());
        peer.Client.AutomaticallySyncScene = true;
    }

    [Fact]
    public void The_master_loads_the_level_and_followers_load_the_scene_it_names()
    {
        using var rig = new NetworkRig(SetUp);
        var master = rig.InRoom("master", "Lobby");
        var follower = rig.InRoom("follower", "Lobby");
        var bystander = rig.NewPeer("bystander");
        // Switched off before joining, so this peer stays in "Lobby" while the room moves on.
        bystander.Client.AutomaticallySyncScene = false;
        bystander.World.Start("Lobby");
        rig.Join(bystander);

        Assert.True(master.Session.LoadLevel("Arena"));
        // Set as soon as the load is requested and null again once it has finished, as the last
        // assertion shows.
        Assert.Equal("Arena", master.Session.LoadingLevel);
        rig.Settle();

        Assert.Equal("Arena", master.World.ActiveSceneName);
        Assert.Equal("Arena", follower.World.ActiveSceneName);
        Assert.Equal("Lobby", bystander.World.ActiveSceneName);
        Assert.Equal("Arena", follower.Client.CurrentRoom!.CustomProperties[ReservedKeys.CurrentScene]);
        Assert.Null(master.Session.LoadingLevel);
    }

    [Fact]
    public void A_request_for_the_level_already_loading_or_loaded_starts_nothing_new()
    {
        using var rig = new NetworkRig(SetUp);
        var master = rig.InRoom("master", "Lobby");
        var follower = rig.InRoom("follower", "Lobby");

        Assert.True(master.Session.LoadLevel("Arena"));
        // The first refusal comes while "Arena" is still loading, the next one after it has
        // loaded.
        Assert.False(master.Session.LoadLevel("Arena"));
        rig.Settle();
        Assert.False(master.Session.LoadLevel("Arena"));
        Assert.False(follower.Session.LoadLevel("Arena"));
        rig.Settle();

        Assert.Equal(["built Lobby", "built Arena"], master.Lines);
        Assert.Equal(["built Lobby", "built Arena"], follower.Lines);
    }

    [Fact]
    public void Messages_that_arrive_with_the_load_are_held_until_the_new_scene_has_started()
    {
        using var rig = new NetworkRig(SetUp);
        var master = rig.InRoom("master", "Lobby");
        var follower = rig.InRoom("follower", "Lobby");

        // The master loads and, in its next frame, creates an object; the follower receives both at once.
        master.Session.LoadLevel("Arena");
        // Steps the master's world alone. Pumping the whole rig would let the follower finish
        // loading before the object was created, and nothing would need holding back.
        master.World.Step(rig.StepSeconds);
        var robot = master.Session.Instantiate("Robot", Vector3.Zero, Quaternion.Identity)!;
        rig.Settle();

        var copy = follower.Session.FindView(robot.GetComponent<NetworkView>()!.ViewId);
        Assert.NotNull(copy);
        Assert.Equal(["built Lobby", "built Arena", "Robot created in Arena"], follower.Lines);
        // A pause left on after the load would keep later messages from being dispatched.
        Assert.False(follower.Client.DispatchPaused);
    }

    [Fact]
    public void A_late_joiner_loads_the_level_of_the_room_before_it_builds_the_room_objects()
    {
        using var rig = new NetworkRig(SetUp);
        var master = rig.InRoom("master", "Lobby");
        master.Session.LoadLevel("Arena");
        rig.Settle();
        master.Session.Instantiate("Robot", Vector3.Zero, Quaternion.Identity);

        var late = rig.InRoom("late", "Lobby");

        // The newcomer starts in its own "Lobby", so both the level and the robot have to come
        // from the state of the room.
        Assert.Equal(["built Lobby", "built Arena", "Robot created in Arena"], late.Lines);
    }
}
