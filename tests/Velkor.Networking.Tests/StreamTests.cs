/*
 * Streams component state from an object's owner to its copies and checks the contents, the rate,
 * the failures and the memory cost. A view gathers one section per observed component, written by
 * OnSerialize on the owner and read by OnDeserialize on the copy. The small observers here each
 * provoke one case, and SetUp combines them into templates. Tests change the owner's component,
 * pump the rig and then inspect the copy, the journals or the captured log.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Networking.Tests.Support;

namespace Velkor.Networking.Tests;

public sealed class StreamTests
{
    /// <summary>Writes three values on the owner and reads none of them on the copies.</summary>
    private sealed class Talker : Behaviour, IStreamObserver
    {
        public void OnSerialize(StateWriter writer)
        {
            // These values are left unread on the copy. Without separate sections, the next
            // observer would start reading at 99.
            writer.WriteInt(99);
            writer.WriteValue("noise");
            writer.WriteBool(true);
        }

        public void OnDeserialize(StateReader reader) { }
    }

    /// <summary>Writes a float but expects an int: its section is refused on the copies.</summary>
    private sealed class Confused : Behaviour, IStreamObserver
    {
        public void OnSerialize(StateWriter writer) => writer.WriteFloat(1.5f);

        /// <summary>
        /// ReadInt fails on the float before Write is reached, so no "confused" line may ever
        /// appear.
        /// </summary>
        public void OnDeserialize(StateReader reader) => Journal.Write(World, $"confused read {reader.ReadInt()}");
    }

    private sealed class Mover : Behaviour, IStreamObserver
    {
        public Vector3 Position { get; set; }

        public int Gear { get; set; }

        public void OnSerialize(StateWriter writer)
        {
            writer.WriteVector3(Position);
            writer.WriteInt(Gear);
            // The rate test cuts the time out of this line and parses it back. Both use the
            // current culture, so neither side can be changed alone.
            Journal.Write(World, $"wrote at {World.Time.UnscaledTime:F2}");
        }

        public void OnDeserialize(StateReader reader)
        {
            // Values must be read in the order they were written, as the reader checks the type of
            // each.
            Position = reader.ReadVector3();
            Gear = reader.ReadInt();
            // "recent" is True when the stamp lies within half a second of this client's server
            // time.
            Journal.Write(World, FormattableString.Invariant($"read {Position} {Gear} from {reader.SenderActor} recent {Math.Abs(reader.View.Session.Client!.ServerTime - reader.SentServerTime) < 0.5}"));
        }
    }

    /// <summary>Writes a section that fits alone; two of them do not fit one message.</summary>
    private sealed class Bulky : Behaviour, IStreamObserver
    {
        public void OnSerialize(StateWriter writer) => writer.WriteValue(new byte[5000]);

        public void OnDeserialize(StateReader reader) { }
    }

    /// <summary>A car's worth of values, read into fields as the vehicles' streams are.</summary>
    private sealed class Follower : Behaviour, IStreamObserver
    {
        public Vector3 Position { get; set; }

        public Quaternion Rotation { get; private set; } = Quaternion.Identity;

        public int Gear { get; private set; }

        public bool Horn { get; private set; }

        public void OnSerialize(StateWriter writer)
        {
            writer.WriteVector3(Position);
            writer.WriteQuaternion(Rotation);
            writer.WriteInt(Gear);
            writer.WriteBool(Horn);
        }

        /// <summary>
        /// Writes no journal line, unlike Mover: building the string would allocate and spoil the
        /// test that expects zero bytes.
        /// </summary>
        public void OnDeserialize(StateReader reader)
        {
            Position = reader.ReadVector3();
            Rotation = reader.ReadQuaternion();
            Gear = reader.ReadInt();
            Horn = reader.ReadBool();
        }
    }

    /// <summary>Observes the stream with nothing to say, left to be found among the object's components.</summary>
    private sealed class Quiet : Behaviour, IStreamObserver
    {
        public void OnSerialize(StateWriter writer) { }

        public void OnDeserialize(StateReader reader) { }
    }

    private static void SetUp(Peer peer)
    {
        peer.World.Templates.Register("Quiet", root =>
        {
            root.AddComponent<NetworkView>();
            root.AddComponent<Quiet>();
        });
        peer.World.Templates.Register("Follower", root =>
        {
            var view = root.AddComponent<NetworkView>();
            view.SetObserved(root.AddComponent<Follower>(), root.AddComponent<Follower>());
        });
        peer.World.Templates.Register("Car", root =>
        {
            var view = root.AddComponent<NetworkView>();
            var talker = root.AddComponent<Talker>();
            var confused = root.AddComponent<Confused>();
            var mover = root.AddComponent<Mover>();
            // The order sets the section numbers: talker 0, confused 1, mover 2. The warning about
            // section 1 relies on it, and mover comes last so that it follows both troublesome
            // sections.
            view.SetObserved(talker, confused, mover);
        });
        peer.World.Templates.Register("Bulky", root =>
        {
            // No SetObserved here: the view finds both Bulky components by itself, which is what
            // makes the message too large.
            root.AddComponent<NetworkView>();
            root.AddComponent<Bulky>();
            root.AddComponent<Bulky>();
        });
    }

    [Fact]
    public void Each_observed_component_reads_its_own_section_whatever_the_others_read()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        var car = a.Session.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!;
        var id = car.GetComponent<NetworkView>()!.ViewId;
        rig.Settle();
        using var log = LogCapture.Start();
        // Drops what was read while settling, so the lines checked below date from after the move.
        b.Lines.Clear();

        var mover = car.GetComponent<Mover>()!;
        mover.Position = new Vector3(4, 5, 6);
        mover.Gear = 3;
        rig.Pump(8);

        var copy = b.Session.FindView(id)!.Owner.GetComponent<Mover>()!;
        Assert.Equal(new Vector3(4, 5, 6), copy.Position);
        Assert.Equal(3, copy.Gear);
        // Mover reads correctly although the section before it was refused and the first was left
        // unread.
        Assert.Contains($"read <4, 5, 6> 3 from {a.Actor} recent True", b.Lines);
        Assert.DoesNotContain(b.Lines, l => l.StartsWith("confused"));
        Assert.Contains($"State stream section 1 of view {id} ('Car') for Confused dropped: Expected Int, found Float.", log.Warnings);
        // The owner does not receive its own stream.
        Assert.DoesNotContain(a.Lines, l => l.StartsWith("read"));
    }

    [Fact]
    public void A_message_too_large_to_send_is_dropped_with_an_error_and_the_other_views_still_stream()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        // Capturing starts before the objects exist, because the oversized stream may already fail
        // while the rig settles.
        using var log = LogCapture.ExpectErrors();
        var bulky = a.Session.Instantiate("Bulky", Vector3.Zero, Quaternion.Identity)!;
        var car = a.Session.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!;
        var bulkyId = bulky.GetComponent<NetworkView>()!.ViewId;
        var carId = car.GetComponent<NetworkView>()!.ViewId;
        rig.Settle();

        car.GetComponent<Mover>()!.Position = new Vector3(1, 2, 3);
        rig.Pump(8);

        Assert.Equal(new Vector3(1, 2, 3), b.Session.FindView(carId)!.Owner.GetComponent<Mover>()!.Position);
        Assert.NotEmpty(log.Errors);
        // Two arrays of 5000 bytes account for 10000 of the 10011 items. One alone stays under the
        // limit of 8192.
        Assert.All(log.Errors, e => Assert.Equal($"State stream of view {bulkyId} not sent: Collection of 10011 items exceeds 8192.", e));
        // The size limit is reported as an ordinary error and does not surface as an unhandled
        // exception.
        Assert.Empty(log.Messages(LogLevel.Exception));
    }

    /// <summary>
    /// The second case sets the send rate to twice the serialization rate. Gaps near 0.1 s rather
    /// than 0.05 s then prove that writing follows the serialization rate.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(10, 20)]
    public void The_owner_serializes_at_the_serialization_rate(int serializationRate, int sendRate)
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a");
        a.Session.SerializationRate = serializationRate;
        a.Session.SendRate = sendRate;
        a.Session.Instantiate("Car", Vector3.Zero, Quaternion.Identity);
        // From here on the owner journals nothing but "wrote at" lines, so each one can be parsed
        // as a time.
        a.Lines.Clear();

        rig.Pump(100);

        var times = a.Lines.Select(l => double.Parse(l["wrote at ".Length..])).ToList();
        var gaps = times.Zip(times.Skip(1), (earlier, later) => later - earlier);
        // Times are printed to two decimals, each off by up to 0.005, so a gap can be off by 0.01.
        // At a rate of 30 the gap is 0.0333 and may range from about 0.023 to 0.043.
        Assert.All(gaps, gap => Assert.InRange(gap, 1.0 / serializationRate - 0.0101, 1.0 / serializationRate + 0.0101));
        // The check on gaps would also pass for a stream that stopped early, so the whole span is
        // checked too.
        Assert.InRange(times[^1] - times[0], 0.8, 1.0);
    }

    [Fact]
    public void A_copy_takes_a_steady_stream_without_allocating()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        var car = a.Session.Instantiate("Follower", Vector3.Zero, Quaternion.Identity)!;
        var id = car.GetComponent<NetworkView>()!.ViewId;
        rig.Settle();
        var owner = car.GetComponent<Follower>()!;
        var copy = b.Session.FindView(id)!.Owner.GetComponent<Follower>()!;

        // Only the copy's frames are counted: the in-memory transport copies what the owner sends.
        var allocated = AllocatedInBestRun(rig, b, () => owner.Position += Vector3.UnitX);

        Assert.Equal(0, allocated);
        // The owner moves one unit per round, so the copy may trail by one to ten rounds. This
        // proves that the stream was really being read while the bytes were counted.
        Assert.InRange(copy.Position.X, owner.Position.X - 10, owner.Position.X - 1);
    }

    [Fact]
    public void An_owner_whose_observers_have_nothing_to_say_allocates_nothing_on_its_ticks()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a");
        a.Session.Instantiate("Quiet", Vector3.Zero, Quaternion.Identity);
        rig.Settle();

        // The owner is alone and nothing changes between rounds, so the figure is the cost of its
        // own frames.
        Assert.Equal(0, AllocatedInBestRun(rig, a, () => { }));
    }

    /// <summary>
    /// What <paramref name="measured"/>'s frames allocate in the best of a few runs of twenty pump
    /// rounds: its client's keep-alives go out once a second through the in-memory transport, which copies them.
    /// </summary>
    private static long AllocatedInBestRun(NetworkRig rig, Peer measured, Action beforeEachRound)
    {
        // Any value above zero would do: it only lets the loop start.
        var allocated = long.MaxValue;
        // Stops at the first run without allocations. A run that happens to catch a keep-alive is
        // followed by another, up to five in all.
        for (var run = 0; run < 5 && allocated > 0; run++)
        {
            allocated = 0;
            for (var round = 0; round < 20; round++)
            {
                beforeEachRound();
                // Spells out a pump round by hand so that the measured peer can be stepped apart
                // from the others.
                rig.Server.Poll();
                // The other peers and this query allocate too, so they run before the counter is
                // read.
                foreach (var peer in rig.Peers.Where(p => p != measured)) peer.World.Step(rig.StepSeconds);
                // The counter covers the current thread only, so the measured world has to do its
                // work on this thread.
                var before = GC.GetAllocatedBytesForCurrentThread();
                measured.World.Step(rig.StepSeconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                rig.Network.Step();
                rig.Clock.Advance(rig.StepSeconds);
            }
        }
        return allocated;
    }

    [Fact]
    public void Copies_and_disabled_observers_write_nothing()
    {
        using var rig = new NetworkRig(SetUp);
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        var car = a.Session.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!;
        // Disabled on the owner only. The copy's Mover stays enabled, yet has nothing to read.
        car.GetComponent<Mover>()!.Enabled = false;
        rig.Settle();
        b.Lines.Clear();
        // Both journals are emptied after settling, so only the ten rounds below are judged.
        a.Lines.Clear();

        rig.Pump(10);

        Assert.DoesNotContain(a.Lines, l => l.StartsWith("wrote"));
        // "wrote" would mean that a copy serializes, and "read" that the disabled Mover still sent
        // a section.
        Assert.DoesNotContain(b.Lines, l => l.StartsWith("wrote") || l.StartsWith("read"));
    }
}
