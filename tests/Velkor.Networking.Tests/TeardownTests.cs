/*
 * Disposes a world while a level load still holds back its client's messages, and checks that the
 * client keeps no handler of it. Afterwards another peer raises an event and a third one joins,
 * and neither may add a line to the dead world's journal.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Net;
using Velkor.Networking.Tests.Support;

namespace Velkor.Networking.Tests;

public sealed class TeardownTests
{
    /// <summary>
    /// Listens both to the callbacks and to raised events, so a registration left behind on either
    /// route would write a journal line.
    /// </summary>
    private sealed class Everything : NetCallbacksBehaviour, IEventReceiver
    {
        protected override void OnEnable()
        {
            base.OnEnable();
            Network.AddEventReceiver(this);
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            Network.RemoveEventReceiver(this);
        }

        public void OnEvent(NetEvent netEvent) => Journal.Write(World, "event");

        public override void OnPlayerEnteredRoom(Player player) => Journal.Write(World, "entered");
    }

    private static void SetUp(Peer peer)
    {
        peer.World.Scenes.Register("Arena", world => world.CreateObject("Controller").AddComponent<NetworkView>());
        peer.World.Templates.Register("Robot", root => root.AddComponent<Everything>());
        peer.Client.AutomaticallySyncScene = true;
    }

    [Fact]
    public void Tearing_a_world_down_mid_load_leaves_no_handler_on_its_client_and_hears_nothing_more()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a", "Arena");
        var b = rig.InRoom("b", "Arena");
        a.Add<Everything>("listener");
        a.Session.Instantiate("Robot", Vector3.Zero, Quaternion.Identity);
        a.World.Scenes.Register("Next", _ => { });
        b.World.Scenes.Register("Next", _ => { });
        a.Session.LoadLevel("Next");
        // Nothing has pumped the rig since LoadLevel, so the load is still open when the world is
        // disposed.
        Assert.True(a.Client.DispatchPaused);

        a.World.Dispose();

        Assert.Empty(NetworkRig.AttachedHandlers(a.Client));
        Assert.False(a.Client.DispatchPaused);
        Assert.Null(a.Session.Client);
        a.Lines.Clear();
        b.Session.RaiseEvent(1, null, EventReceivers.All);
        rig.InRoom("c");
        // Pump skips a disposed world, so the test services this client itself to have waiting
        // messages dispatched.
        a.Client.Service();
        Assert.Empty(a.Lines);
    }
}
