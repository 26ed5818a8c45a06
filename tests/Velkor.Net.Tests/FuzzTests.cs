/*
 * Throws random and damaged input at the value reader and at a whole server, to show that bad
 * bytes end in a controlled refusal. Both tests take valid encodings as a corpus, and per round
 * either mutate one entry or use pure noise. The first test watches the exception type and the
 * memory allocated per input byte; the second watches which connections the server closes. The
 * random seeds are fixed, so a failing run can be repeated.
 */
using System.Numerics;

namespace Velkor.Net.Tests;

public class FuzzTests
{
    private const int Inputs = 100_000;

    [Fact]
    public void Random_and_mutated_values_only_ever_raise_the_codec_exception_and_allocate_in_proportion()
    {
        var random = new Random(1234);
        var corpus = ValueCorpus();
        var worst = 0.0;
        for (var i = 0; i < Inputs; i++)
        {
            // Every fourth input is pure noise; the rest are damaged valid values, which get
            // further into the reader before they fail.
            var input = i % 4 == 0 ? RandomBytes(random) : Mutate(random, corpus[random.Next(corpus.Count)]);
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                new NetReader(input).ReadValue();
            }
            catch (CodecException)
            {
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first 4096 bytes are free, so fixed costs such as the exception object do not
            // count against short inputs. An input of 10 bytes may thus allocate 4096 + 10 * 128 =
            // 5376 bytes; a reader that reserved memory from a claimed count alone would exceed
            // this.
            worst = Math.Max(worst, (allocated - 4096) / (double)Math.Max(1, input.Length));
        }
        Assert.InRange(worst, double.MinValue, 128);
    }

    [Fact]
    public void Random_and_mutated_messages_never_crash_the_server_and_close_only_the_sender()
    {
        var random = new Random(99);
        var transport = new ScriptedServerTransport();
        var clock = new ManualClock();
        // The bystander sends nothing after entering, while the loop moves the clock on by 100,000
        // * 0.001 = 100 seconds. The huge timeout keeps that silence from closing it.
        using var server = new NetServer(transport, clock, new ServerSettings { ConnectionTimeoutSeconds = 1e9, MaxReplayItemsPerRoom = 256 });
        var messages = new ClientMessages(CodecLimits.Default);
        var enter = messages.EnterRoom(EnterMode.JoinOrCreate, "R", new RoomOptions(), new PropertyTable()).ToArray();
        var hello = messages.Hello("eu", "p").ToArray();
        // Connection 1 is a bystander in the room; the fuzzed connections come and go beside it.
        transport.Open(1);
        transport.Feed(1, hello);
        transport.Feed(1, enter);
        var corpus = MessageCorpus(messages);
        // Starts at the bystander's id, which makes the first round open connection 2 instead of
        // fuzzing connection 1.
        var id = 1;
        for (var i = 0; i < Inputs; i++)
        {
            // A closed connection is replaced under a new id, with a valid hello and room entry
            // first, so the fuzzed messages reach the code for players inside a room.
            if (id == 1 || transport.Closed.Contains(id))
            {
                id++;
                transport.Open(id);
                transport.Feed(id, hello);
                transport.Feed(id, enter);
            }
            transport.Feed(id, i % 5 == 0 ? RandomBytes(random) : Mutate(random, corpus[random.Next(corpus.Count)]));
            // Polling after each message lets the next round see whether it got its sender closed.
            server.Poll();
            clock.Advance(0.001);
        }

        Assert.DoesNotContain(1, transport.Closed);
        // Guards the test itself: if hardly anything were refused, the fuzzing would prove little.
        Assert.True(transport.Closed.Count > 100);
        Assert.InRange(transport.LargestSent, 1, CodecLimits.Default.MaxMessageBytes);
        // The bystander is still there, and the last fuzzed connection may or may not have
        // survived.
        Assert.InRange(server.ConnectionCount, 1, 2);
    }

    private static List<byte[]> ValueCorpus() =>
        CodecTests.Samples.Select(value =>
        {
            var writer = new NetWriter();
            writer.WriteValue(value);
            return writer.ToArray();
        }).ToList();

    private static List<byte[]> MessageCorpus(ClientMessages m) =>
    [
        m.Ping(1.5).ToArray(),
        m.Simple(ClientOp.JoinLobby).ToArray(),
        m.Simple(ClientOp.LeaveLobby).ToArray(),
        m.Nickname("n").ToArray(),
        m.SetProperties(1, 0, new() { ["a"] = 1, ["b"] = new object?[] { "x" } }, new() { ["a"] = null }).ToArray(),
        m.SetProperties(2, 1, new() { ["ELM"] = true }, null).ToArray(),
        m.RoomFlags(false, true, 4).ToArray(),
        m.WithInt(ClientOp.SetMaster, 1).ToArray(),
        m.RaiseEvent(1, new object?[] { 1, 2f }, EventReceivers.All, false, null).ToArray(),
        m.RaiseEvent(20, 5, EventReceivers.Targets, true, [1, 2]).ToArray(),
        m.RemoteCall(5, "Rpc", RemoteCallTarget.AllBuffered, 2.0, [1, "a"]).ToArray(),
        m.Instantiate(1001, "Car", Vector3.One, Quaternion.Identity, [1]).ToArray(),
        m.WithInt(ClientOp.Destroy, 1001).ToArray(),
        m.Stream(1001, 3.0, [1, 2, 3]).ToArray(),
        m.EnterRoom(EnterMode.Create, "Q", new RoomOptions { LobbyPropertyKeys = ["k"] }, new()).ToArray(),
    ];

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 64)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Mutate(Random random, byte[] original)
    {
        // Works on a copy, because the corpus entry is drawn again in later rounds.
        var bytes = new List<byte>(original);
        // The upper bound is exclusive, so this gives one to three edits.
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits; e++)
        {
            // Overwrites, inserts, removes, or removes one byte and appends 0xFF, which keeps the
            // length but shifts the tail. When a guard fails because too few bytes are left, that
            // edit does nothing.
            switch (random.Next(4))
            {
                case 0 when bytes.Count > 0: bytes[random.Next(bytes.Count)] = (byte)random.Next(256); break;
                case 1: bytes.Insert(random.Next(bytes.Count + 1), (byte)random.Next(256)); break;
                case 2 when bytes.Count > 0: bytes.RemoveAt(random.Next(bytes.Count)); break;
                case 3 when bytes.Count > 1: bytes.RemoveRange(random.Next(bytes.Count), 1); bytes.Add(0xFF); break;
            }
        }
        return [.. bytes];
    }
}
