namespace Velkor.Net.Tests;

/// <summary>
/// The way a seated connection's messages take as they arrive: straight to the room's worker only
/// once none of its earlier messages is still in the lobby, and back through the lobby from a leave on.
/// </summary>
public class ArrivalRouteTests
{
    private readonly ClientMessages _messages = new(CodecLimits.Default);
    private readonly ArrivalRoute _route = new(new ManualClock());
    private readonly ServerConnection _connection = new(1, 0);
    private readonly RoomWorker _worker = new(1, new ScriptedServerTransport(), new ManualClock(), new ServerSettings(), new NullNetLog(), _ => { }, new WakeSignal());

    [Fact]
    public void The_route_stays_shut_while_a_message_of_its_connection_is_on_its_way_through_the_lobby()
    {
        Assert.False(Take(Event()));

        // The lobby sees the connection seated before it has taken that message.
        _route.TryOpen(_connection, _worker);
        Assert.False(Take(Event()));

        // Two now: opened once the lobby has handled both, and not before.
        _route.Handled();
        _route.TryOpen(_connection, _worker);
        _route.Handled();
        _route.TryOpen(_connection, _worker);
        Assert.True(Take(Event()));
        Assert.Equal(1, _worker.Backlog);
    }

    [Fact]
    public void A_leave_and_everything_after_it_go_through_the_lobby_until_it_opens_the_route_again()
    {
        _route.TryOpen(_connection, _worker);
        Assert.True(Take(Event()));

        Assert.False(Take(_messages.Simple(ClientOp.LeaveRoom).ToArray()));
        Assert.False(Take(Event()));
        Assert.Equal(1, _worker.Backlog);
    }

    [Theory]
    [InlineData((byte)ClientOp.Ping)]
    [InlineData((byte)ClientOp.Hello)]
    public void Messages_for_the_lobby_itself_take_its_way_while_the_route_is_open(byte op)
    {
        _route.TryOpen(_connection, _worker);

        Assert.False(Take([op]));
        Assert.True(Take(Event()));
    }

    private bool Take(byte[] message) => _route.TryTake(message, out _);

    private byte[] Event() => _messages.RaiseEvent(1, null, EventReceivers.Others, reliable: true, targets: null).ToArray();
}
