/*
 * Creates and destroys networked objects on several clients of one rig and compares what each of
 * them ends up with. CreationProbe, placed on the "Robot" template, journals the state of the view
 * at the moment of creation, so the order of set-up steps shows in a peer's Lines. An
 * instantiation takes effect at once on the caller and on the other clients only after the rig has
 * settled. The refusals are checked through captured warnings.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Networking.Tests.Support;

namespace Velkor.Networking.Tests;

public sealed class InstantiationTests
{
    private sealed class CreationProbe : Behaviour, IInstantiationObserver
    {
        protected override void OnCreate()
        {
            // The "Robot" template adds only this probe, so the view found here was put on the
            // object by the instantiation, before OnCreate runs.
            var view = GetComponent<NetworkView>()!;
            var data = string.Join("/", view.InstantiationData ?? []);
            Journal.Write(World, $"created view {view.ViewId} of {view.OwnerActor} mine {view.IsMine} data {data} at {Transform.Position}");
        }

        /// <summary>
        /// The expected lines place this callback after OnCreate on the creator and on the copy
        /// alike.
        /// </summary>
        public void OnNetworkInstantiated(NetworkView view) => Journal.Write(World, $"instantiated {view.TemplateName}");
    }

    private static void SetUp(Peer peer) =>
        peer.World.Templates.Register("Robot", root => root.AddComponent<CreationProbe>());

    [Fact]
    public void The_template_is_built_on_every_client_with_view_id_owner_and_data_set_before_creation()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        var at = new Vector3(1, 2, 3);

        var robot = a.Session.Instantiate("Robot", at, Quaternion.Identity, [7, "red"]);

        Assert.NotNull(robot);
        var id = robot.GetComponent<NetworkView>()!.ViewId;
        // An actor's ids start one above its number times FirstActorViewId: actor 2's first id is
        // 2 * FirstActorViewId + 1. Blocks of different actors therefore do not meet, and the ids
        // below FirstActorViewId stay free for scene objects.
        Assert.Equal(a.Actor * NetworkView.FirstActorViewId + 1, id);
        // Checked before the rig settles: the creator builds its own object inside the call,
        // without waiting for the server.
        Assert.Equal([$"created view {id} of {a.Actor} mine True data 7/red at {at}", "instantiated Robot"], a.Lines);
        rig.Settle();
        Assert.Equal([$"created view {id} of {a.Actor} mine False data 7/red at {at}", "instantiated Robot"], b.Lines);
        Assert.Equal("Robot", b.Session.FindView(id)?.Owner.Name);
    }

    [Fact]
    public void Whether_a_template_can_be_made_is_known_beforehand_and_a_player_out_of_view_ids_is_refused_with_a_warning()
    {
        using var rig = new NetworkRig(SetUp);
        var outside = rig.NewPeer("outside");
        var a = rig.InRoom("a");
        // Three answers for three states: not in a room, in a room with an unknown template, and
        // in a room with a known one.
        Assert.False(outside.Session.CanInstantiate("Robot"));
        Assert.False(a.Session.CanInstantiate("Nowhere"));
        Assert.True(a.Session.CanInstantiate("Robot"));

        while (a.Client.HasFreeViewId) a.Client.AllocateViewId();
        using var log = LogCapture.Start();

        Assert.False(a.Session.CanInstantiate("Robot"));
        Assert.Null(a.Session.Instantiate("Robot", Vector3.Zero, Quaternion.Identity));
        // The exact match allows one warning, so CanInstantiate refuses silently and only
        // Instantiate reports.
        Assert.Equal(["Cannot instantiate 'Robot': this player has used all its view ids."], log.Warnings);
    }

    [Fact]
    public void A_record_naming_a_template_unknown_here_is_dropped_with_a_warning()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        // Registered on a alone, so the record is valid where it is sent and unknown where it
        // arrives.
        a.World.Templates.Register("Ghost", _ => { });
        using var log = LogCapture.Start();

        var ghost = a.Session.Instantiate("Ghost", Vector3.Zero, Quaternion.Identity);
        var nothing = a.Session.Instantiate("Nowhere", Vector3.Zero, Quaternion.Identity);
        rig.Settle();

        var id = ghost!.GetComponent<NetworkView>()!.ViewId;
        Assert.Null(nothing);
        Assert.Null(b.Session.FindView(id));
        // The capture holds the warnings of both peers. "Nowhere" comes first although it was
        // requested second, because it is refused inside the call, while "Ghost" is dropped only
        // when b receives the record.
        Assert.Equal(
            ["Cannot instantiate 'Nowhere': no such template.", $"Instantiation of unknown template 'Ghost' (view {id}, actor {a.Actor}) dropped."],
            log.Warnings);
    }

    [Fact]
    public void An_owner_leaving_the_room_destroys_its_objects_on_every_client()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        var aRobot = a.Session.Instantiate("Robot", Vector3.Zero, Quaternion.Identity)!;
        var bRobot = b.Session.Instantiate("Robot", Vector3.One, Quaternion.Identity)!;
        rig.Settle();
        var aRobotId = aRobot.GetComponent<NetworkView>()!.ViewId;
        // Held from before the departure, since afterwards the view can no longer be looked up.
        var aRobotOnB = b.Session.FindView(aRobotId)!.Owner;

        a.Client.LeaveRoom();
        rig.Settle();

        Assert.False(aRobotOnB.IsAlive());
        Assert.Null(b.Session.FindView(aRobotId));
        Assert.True(bRobot.IsAlive());
        // The leaver loses its own object too, while b's robot lives on in b's world.
        Assert.False(aRobot.IsAlive());
    }

    [Fact]
    public void A_networked_destroy_is_honoured_from_the_owner_or_the_master_only()
    {
        using var rig = new NetworkRig(SetUp);
        var master = rig.InRoom("master");
        var other = rig.InRoom("other");
        var masters = master.Session.Instantiate("Robot", Vector3.Zero, Quaternion.Identity)!;
        var others = other.Session.Instantiate("Robot", Vector3.One, Quaternion.Identity)!;
        rig.Settle();
        var mastersId = masters.GetComponent<NetworkView>()!.ViewId;
        var othersId = others.GetComponent<NetworkView>()!.ViewId;
        using var log = LogCapture.Start();

        // Neither owner nor master, so the request is refused on the spot and the object stays on
        // both clients.
        Assert.False(other.Session.Destroy(other.Session.FindView(mastersId)!.Owner));
        Assert.True(master.Session.Destroy(master.Session.FindView(othersId)!.Owner));
        rig.Settle();

        Assert.Contains($"Cannot destroy 'Robot' (view {mastersId}) over the network: it is actor {master.Actor}'s.", log.Warnings);
        Assert.NotNull(master.Session.FindView(mastersId));
        Assert.NotNull(other.Session.FindView(mastersId));
        // The owner's own instance is gone as well, so the master's request was carried out at the
        // other end.
        Assert.False(others.IsAlive());
        Assert.Null(master.Session.FindView(othersId));
    }
}
