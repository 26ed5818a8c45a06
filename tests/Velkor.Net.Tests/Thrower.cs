/*
 * Subscribes a handler that throws to the client events listed here, so a test can see whether the
 * client survives it. An exception in one subscriber of a plain multicast event keeps the later
 * ones from running, which is why AttachTo has to be called before other handlers subscribe. An
 * event without a line here is not exercised, so one added to the client needs its own.
 */
namespace Velkor.Net.Tests;

/// <summary>A handler on every event of a client that throws, attached before anyone else's.</summary>
internal static class Thrower
{
    public static void AttachTo(NetClient client)
    {
        // The lambdas drop the event's arguments, so that one parameterless method serves handlers
        // of different shapes.
        client.StateChanged += (_, _) => Boom();
        client.ConnectedToMaster += Boom;
        client.Disconnected += _ => Boom();
        client.JoinedLobby += Boom;
        client.LeftLobby += Boom;
        client.RoomListUpdated += _ => Boom();
        client.CreatedRoom += Boom;
        client.JoinedRoom += Boom;
        client.LeftRoom += Boom;
        client.CreateRoomFailed += (_, _) => Boom();
        client.JoinRoomFailed += (_, _) => Boom();
        client.PlayerEntered += _ => Boom();
        client.PlayerLeft += _ => Boom();
        client.MasterClientSwitched += _ => Boom();
        client.RoomPropertiesUpdated += (_, _) => Boom();
        client.PlayerPropertiesUpdated += (_, _, _) => Boom();
        client.PropertiesWriteRefused += _ => Boom();
        client.OperationRefused += (_, _) => Boom();
        client.EventReceived += _ => Boom();
        client.RemoteCallReceived += _ => Boom();
        client.InstantiationReceived += _ => Boom();
        client.DestroyReceived += _ => Boom();
        client.StreamReceived += _ => Boom();
        client.StreamDataReceived += (_, _, _, _) => Boom();
        client.SceneLoadRequested += _ => Boom();
    }

    private static void Boom() => throw new InvalidOperationException("boom");
}
