/*
 * Raises network events from one client of an in-memory rig and checks which receivers hear them
 * and what they see. A Receiver subscribes while it is enabled and writes what it hears to its
 * world's journal, which the tests read back as the peer's Lines. ThrowingReceiver keeps that
 * subscription but fails on delivery, to show that one bad receiver does not stop the next.
 */
using System.Globalization;
using Velkor.Engine.Logging;
using Velkor.Net;
using Velkor.Networking.Tests.Support;

namespace Velkor.Networking.Tests;

public sealed class EventTests
{
    private class Receiver : NetworkBehaviour, IEventReceiver
    {
        protected override void OnEnable() => Network.AddEventReceiver(this);

        protected override void OnDisable() => Network.RemoveEventReceiver(this);

        /// <summary>
        /// Content must be an object array, since the cast and the Select throw on anything else.
        /// Invariant formatting keeps 2.5 written with a dot on any machine, as the expected lines
        /// need.
        /// </summary>
        public virtual void OnEvent(NetEvent netEvent) =>
            Journal.Write(World, $"{Owner.Name}: {netEvent.Code} {string.Join("/", ((object?[])netEvent.Content!).Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)))} from {StampText.Of(netEvent.Sender)}");
    }

    private sealed class ThrowingReceiver : Receiver
    {
        public override void OnEvent(NetEvent netEvent) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Raised_events_reach_the_enabled_receivers_of_each_client_with_code_content_and_the_servers_stamp()
    {
        using var rig = new NetworkRig();
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        a.Add<Receiver>("r");
        b.Add<Receiver>("r1");
        b.Add<Receiver>("r2");
        b.Add<Receiver>("off").Enabled = false;

        a.Session.RaiseEvent(21, new object?[] { 7, 2.5f }, EventReceivers.All);
        // Settling between the two raises fixes the order of a's lines: event 21 is heard before
        // 22 is sent.
        rig.Settle();
        b.Session.RaiseEvent(22, new object?[] { 1 }, EventReceivers.Others);
        rig.Settle();

        Assert.Equal([$"r: 21 7/2.5 from {a.Actor}*", $"r: 22 1 from {b.Actor}"], a.Lines);
        // Event 22 is missing because b raised it for Others, and "off" is missing because it was
        // disabled.
        Assert.Equal([$"r1: 21 7/2.5 from {a.Actor}*", $"r2: 21 7/2.5 from {a.Actor}*"], b.Lines);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_with_its_object_name_and_the_later_ones_still_hear_the_event()
    {
        using var rig = new NetworkRig();
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        b.Add<ThrowingReceiver>("bad");
        b.Add<Receiver>("good");
        using var log = LogCapture.ExpectErrors();

        a.Session.RaiseEvent(3, new object?[] { 1 });
        rig.Settle();

        Assert.Equal([$"good: 3 1 from {a.Actor}*"], b.Lines);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message == "InvalidOperationException in ThrowingReceiver.OnEvent on 'bad': boom");
    }
}
