/*
 * Sends remote calls through network views and checks where they run, with which arguments and in
 * what order. Target journals its calls and Fragile throws, so the peers' Lines and the captured
 * log together show the outcome. The "Arena" scene gives both peers a "Controller" with the same
 * view id, and the "Robot" template supplies views that belong to a player. A call that includes
 * its sender may run there inside Call itself, whereas other clients see it once the rig has
 * settled.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;
using Velkor.Networking.Tests.Support;

namespace Velkor.Networking.Tests;

public sealed class RemoteCallTests
{
    private sealed class Target : Behaviour
    {
        /// <summary>
        /// The object's name is put in front so that lines from "Controller" and "Robot" can be
        /// told apart.
        /// </summary>
        private void Note(string what) => Journal.Write(World, $"{Owner.Name}.{what}");

        [RemoteCallable]
        public void Hit(int amount, string by) => Note($"Hit({amount}, {by})");

        /// <summary>
        /// Callable although private: the attribute decides, not the visibility. The caller passes
        /// only the float, and the trailing RemoteCallInfo is filled in on the receiving side.
        /// </summary>
        [RemoteCallable]
        private void Stamp(float value, RemoteCallInfo info) => Note(FormattableString.Invariant($"Stamp({value}) from {info.SenderActor} at {info.SentServerTime:F2} on {info.View.ViewId}"));

        [RemoteCallable]
        public void Maybe(string? text) => Note($"Maybe({text ?? "null"})");

        [RemoteCallable]
        public void Who(RemoteCallInfo info) =>
            Note($"Who by {info.SenderActor}: owner {info.SentByOwner}, master {info.SentByMaster}, player {info.SenderPlayer?.NickName}");

        /// <summary>
        /// Public but unmarked, so a call to it must be dropped.
        /// </summary>
        public void Secret(int value) => Note($"Secret({value})");
    }

    private sealed class Fragile : Behaviour
    {
        /// <summary>
        /// Has the same name and parameters as Target.Hit, so one call reaches both behaviours.
        /// </summary>
        [RemoteCallable]
        public void Hit(int amount, string by) => throw new InvalidOperationException("boom");
    }

    private static void SetUp(Peer peer)
    {
        peer.World.Scenes.Register("Arena", world =>
        {
            world.CreateObject("Floor");
            var controller = world.CreateObject("Controller");
            // The view is built with the scene on each peer, not instantiated over the network, so
            // its id comes from the scene range below FirstActorViewId.
            controller.AddComponent<NetworkView>();
            controller.AddComponent<Target>();
        });
        peer.World.Templates.Register("Robot", root =>
        {
            root.AddComponent<NetworkView>();
            root.AddComponent<Target>();
        });
    }

    private static NetworkView Controller(Peer peer) => peer.World.FindObject("Controller")!.GetComponent<NetworkView>()!;

    [Fact]
    public void Marked_methods_run_on_every_client_with_typed_arguments_and_the_sender()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a", "Arena");
        var b = rig.InRoom("b", "Arena");
        // Read before the call, as the stamp must show the time of sending on both clients, not
        // the time of arrival.
        var sentAt = a.Client.ServerTime;

        Assert.True(Controller(a).Call("Stamp", RemoteCallTarget.All, 2.5f));
        // No settling yet: with All, the sender runs the call at once.
        Assert.Equal([FormattableString.Invariant($"Controller.Stamp(2.5) from {a.Actor} at {sentAt:F2} on {Controller(a).ViewId}")], a.Lines);
        // AllViaServer makes b wait for its own call to come back. Had it run at once, Hit would
        // stand before Stamp in b's lines, as a's call has not yet been delivered.
        Controller(b).Call("Hit", RemoteCallTarget.AllViaServer, 3, "b");
        // The brackets pass one argument that is null; a bare null would be taken as the argument
        // array itself.
        Controller(b).Call("Maybe", RemoteCallTarget.Others, [null]);
        rig.Settle();

        Assert.Equal(Controller(a).ViewId, Controller(b).ViewId);
        Assert.InRange(Controller(a).ViewId, 1, NetworkView.FirstActorViewId - 1);
        Assert.Equal([FormattableString.Invariant($"Controller.Stamp(2.5) from {a.Actor} at {sentAt:F2} on {Controller(b).ViewId}"), "Controller.Hit(3, b)"], b.Lines);
        // Skips the Stamp line, which was checked above.
        Assert.Equal(["Controller.Hit(3, b)", "Controller.Maybe(null)"], a.Lines.Skip(1));
    }

    /// <summary>
    /// The cases cover an unmarked method, an unknown one, wrong types, too few arguments, and a
    /// double for a float parameter. The last shows that values are not converted to fit: 2.5 is
    /// refused where 2.5f is accepted.
    /// </summary>
    [Theory]
    [InlineData("Secret", new object[] { 1 }, "no behaviour of the object has such a remote-callable method")]
    [InlineData("Missing", new object[0], "no behaviour of the object has such a remote-callable method")]
    [InlineData("Hit", new object[] { "x", "y" }, "its arguments (String, String) do not fit")]
    [InlineData("Hit", new object[] { 1 }, "its arguments (Int32) do not fit")]
    [InlineData("Stamp", new object[] { 2.5 }, "its arguments (Double) do not fit")]
    public void Calls_to_unmarked_or_unknown_methods_and_mismatched_arguments_are_dropped_with_a_warning(string method, object[] args, string reason)
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a", "Arena");
        var b = rig.InRoom("b", "Arena");
        using var log = LogCapture.Start();

        // Others leaves a out, so the call is judged where it arrives.
        Controller(a).Call(method, RemoteCallTarget.Others, args);
        rig.Settle();

        Assert.Empty(b.Lines);
        Assert.Contains($"Remote call '{method}' on view {Controller(b).ViewId} ('Controller') from actor {a.Actor} dropped: {reason}.", log.Warnings);
    }

    [Fact]
    public void Buffered_calls_are_replayed_to_a_late_joiner_in_order_and_unbuffered_ones_are_not()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a", "Arena");
        var robot = a.Session.Instantiate("Robot", default, System.Numerics.Quaternion.Identity)!.GetComponent<NetworkView>()!;
        Controller(a).Call("Hit", RemoteCallTarget.AllBuffered, 1, "scene");
        Controller(a).Call("Hit", RemoteCallTarget.Others, 2, "lost");
        // Buffered for an object that is itself instantiated, so a late joiner must have the robot
        // before this call can be replayed.
        robot.Call("Hit", RemoteCallTarget.OthersBuffered, 3, "robot");
        rig.Settle();

        var late = rig.InRoom("late", "Arena");

        // Hit(2, lost) was sent without buffering and had passed before this peer joined.
        Assert.Equal(["Controller.Hit(1, scene)", "Robot.Hit(3, robot)"], late.Lines);
    }

    [Fact]
    public void A_call_that_throws_in_one_behaviour_is_logged_and_still_runs_in_the_others()
    {
        using var rig = new NetworkRig(peer => peer.World.Templates.Register("Robot", root =>
        {
            root.AddComponent<NetworkView>();
            // Added before Target, so the failure comes first and the surviving call shows that
            // the loop over the behaviours went on.
            root.AddComponent<Fragile>();
            root.AddComponent<Target>();
        }));
        var a = rig.InRoom("a");
        var robot = a.Session.Instantiate("Robot", default, System.Numerics.Quaternion.Identity)!;
        rig.Settle();
        using var log = LogCapture.ExpectErrors();

        robot.GetComponent<NetworkView>()!.Call("Hit", RemoteCallTarget.All, 4, "a");

        Assert.Equal(["Robot.Hit(4, a)"], a.Lines);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message == "InvalidOperationException in Fragile.Hit on 'Robot': boom");
    }

    [Fact]
    public void A_call_tells_whether_its_sender_owns_the_view_and_was_master_when_sending()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a", "Arena");
        var b = rig.InRoom("b", "Arena");
        var robot = b.Session.Instantiate("Robot", default, System.Numerics.Quaternion.Identity)!.GetComponent<NetworkView>()!;
        rig.Settle();
        // Finds the given peer's own copy of the robot, because a call is sent by the client whose
        // view it is made on.
        NetworkView RobotOf(Peer peer) => peer.Session.FindView(robot.ViewId)!;

        Controller(a).Call("Who", RemoteCallTarget.Others);
        Controller(b).Call("Who", RemoteCallTarget.Others);
        RobotOf(b).Call("Who", RemoteCallTarget.Others);
        RobotOf(a).Call("Who", RemoteCallTarget.Others);
        rig.Settle();

        // The master, actor 1, counts as owner of the scene's "Controller" but not of the robot
        // that b created.
        Assert.Equal(["Controller.Who by 1: owner True, master True, player a", "Robot.Who by 1: owner False, master True, player a"], b.Lines);
        Assert.Equal(["Controller.Who by 2: owner False, master False, player b", "Robot.Who by 2: owner True, master False, player b"], a.Lines);
    }
}
