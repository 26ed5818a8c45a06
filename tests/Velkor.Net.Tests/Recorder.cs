/*
 * Turns the callbacks of a NetClient into short text lines, so that a test can compare what
 * happened, and in what order, with literal strings. The constructor subscribes a handler per
 * callback, and the handlers append to one shared list. Callbacks raised before construction leave
 * no line, so where a test creates the recorder decides which lines it has to account for.
 */
using System.Globalization;

namespace Velkor.Net.Tests;

/// <summary>Writes every callback of a client as one line, in the order they were raised.</summary>
internal sealed class Recorder
{
    public Recorder(NetClient client)
    {
        client.StateChanged += (_, to) => Lines.Add("state " + to);
        client.ConnectedToMaster += () => Lines.Add("connected-to-master");
        // The state is read while the callback runs, so the line shows whether the client had
        // already changed state when it reported the disconnect.
        client.Disconnected += cause => Lines.Add($"disconnected {cause} (state {client.State})");
        client.JoinedLobby += () => Lines.Add("joined-lobby");
        client.LeftLobby += () => Lines.Add("left-lobby");
        // A removed room prints as "A-", an open one as "A:1/4" and a closed one as "A:1/4c". An
        // empty list still gives "room-list " with its trailing space, which a test matches
        // exactly.
        client.RoomListUpdated += rooms => Lines.Add("room-list " + string.Join(",", rooms.Select(r => r.RemovedFromList ? r.Name + "-" : $"{r.Name}:{r.PlayerCount}/{r.MaxPlayers}{(r.IsOpen ? "" : "c")}")));
        client.CreatedRoom += () => Lines.Add("created-room");
        client.JoinedRoom += () => Lines.Add("joined-room");
        client.LeftRoom += () => Lines.Add("left-room");
        client.CreateRoomFailed += (code, _) => Lines.Add($"create-failed {code}");
        client.JoinRoomFailed += (code, _) => Lines.Add($"join-failed {code}");
        client.PlayerEntered += p => Lines.Add($"entered {p.ActorNumber}");
        client.PlayerLeft += p => Lines.Add($"left {p.ActorNumber}");
        client.MasterClientSwitched += p => Lines.Add($"master {p.ActorNumber}");
        client.RoomPropertiesUpdated += (t, _) => Lines.Add("room-props " + Format(t));
        client.PlayerPropertiesUpdated += (p, t, _) => Lines.Add($"player-props {p.ActorNumber} " + Format(t));
        client.PropertiesWriteRefused += r => Lines.Add($"write-refused {r.Code} " + Format(r.Properties));
        client.OperationRefused += (code, _) => Lines.Add($"refused {code}");
        // An array as content prints as its type name, "System.Object[]", without its elements;
        // null content leaves nothing after the colon.
        client.EventReceived += e => Lines.Add($"event {e.Code} from {e.Sender.Actor}: {Invariant(e.Content)}");
        client.RemoteCallReceived += c => Lines.Add($"call {c.ViewId}.{c.Method}({string.Join(",", c.Args.Select(Invariant))}) from {c.Sender.Actor}");
        client.InstantiationReceived += i => Lines.Add($"instantiate {i.ViewId} {i.Template} owner {i.OwnerActor}");
        client.DestroyReceived += id => Lines.Add($"destroy {id}");
        client.StreamReceived += s => Lines.Add($"stream {s.ViewId} from {s.Sender}: {string.Join(",", s.Data)}");
        client.SceneLoadRequested += scene => Lines.Add("load " + scene);
    }

    public List<string> Lines { get; } = [];

    /// <summary>
    /// The query is lazy over the live list, so enumerating it again later includes lines added
    /// since.
    /// </summary>
    public IEnumerable<string> Matching(string prefix) => Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    private static string Format(IReadOnlyPropertyTable table) => string.Join(",", table.Select(p => $"{p.Key}={Invariant(p.Value) ?? "null"}"));

    // The lines compare against fixed texts, whatever the machine's culture.
    private static string? Invariant(object? value) => value is null ? null : Convert.ToString(value, CultureInfo.InvariantCulture);
}
