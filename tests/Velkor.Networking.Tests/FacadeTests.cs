/*
 * Exercises the static Network access point, which forwards to one installed world and client. The
 * first test installs a client, reads and changes its state through the facade, then disposes the
 * world and expects the facade to be empty again. The second uninstalls explicitly and checks that
 * no handler stays on the client. The installation is shared by the whole process, so each test
 * must end with it cleared.
 */
using System.Numerics;
using Velkor.Networking.Tests.Support;

namespace Velkor.Networking.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FacadeCollection
{
    /// <summary>
    /// The definition and the test class both refer to this constant, so the two names cannot drift
    /// apart.
    /// </summary>
    public const string Name = "The process's network client";
}

/// <summary>These tests install the process-wide access point, so they run alone.</summary>
[Collection(FacadeCollection.Name)]
public sealed class FacadeTests
{
    private static void SetUp(Peer peer)
    {
        peer.World.Scenes.Register("Arena", _ => { });
        peer.World.Templates.Register("Robot", _ => { });
    }

    [Fact]
    public void The_installed_client_is_reached_through_the_access_point_until_its_world_is_torn_down()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");

        Network.Install(a.World, a.Client);
        try
        {
            Assert.Same(a.Client, Network.Client);
            Assert.True(Network.InRoom);
            Assert.True(Network.IsMasterClient);
            Assert.Equal(a.Actor, Network.LocalPlayer!.ActorNumber);
            Assert.Equal(a.Client.ServerTimestamp, Network.ServerTimestamp);
            Network.SendRate = 35;
            Assert.Equal(35, a.Session.SendRate);
            // A second installation is refused while the first stands, even for another world and
            // client.
            Assert.Throws<InvalidOperationException>(() => Network.Install(b.World, b.Client));

            var robot = Network.Instantiate("Robot", Vector3.Zero, Quaternion.Identity)!;
            var id = robot.GetComponent<NetworkView>()!.ViewId;
            Assert.Same(robot, Network.FindView(id)!.Owner);
            rig.Settle();
            Assert.NotNull(b.Session.FindView(id));
        }
        finally
        {
            // Disposing the world is itself what uninstalls the client. In the finally block it
            // also clears the static state when an assertion above fails.
            a.World.Dispose();
        }

        Assert.False(Network.IsInstalled);
        Assert.False(Network.InRoom);
        Assert.Throws<InvalidOperationException>(() => Network.Client);
    }

    [Fact]
    public void Uninstalling_detaches_every_handler()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.NewPeer("a");
        // The session's own handlers are removed first, so those counted below come from the
        // installation alone.
        a.Session.Detach();

        Network.Install(a.World, a.Client);
        Assert.NotEmpty(NetworkRig.AttachedHandlers(a.Client));
        Network.Uninstall();

        Assert.Empty(NetworkRig.AttachedHandlers(a.Client));
        Assert.False(Network.IsInstalled);
    }
}
