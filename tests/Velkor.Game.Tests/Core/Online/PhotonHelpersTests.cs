/*
 * Checks when PhotonHelpers.SafeJoinLobby asks to join the lobby and when it holds back. The
 * helper takes no client as an argument and works on the one installed in Network, which is why
 * the second test uninstalls it. The first test brings the client into one situation, calls the
 * helper and compares the state before and after.
 */
using Velkor.Engine.Logging;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Core;

public sealed class PhotonHelpersTests
{
    public enum Situation
    {
        OnMaster,
        InLobby,
        JoiningLobby,
        NeverConnected,
        Connecting,
        InRoom,
    }

    [Theory]
    [InlineData(Situation.OnMaster, true)]
    [InlineData(Situation.InLobby, false)]
    [InlineData(Situation.JoiningLobby, false)]
    [InlineData(Situation.NeverConnected, false)]
    [InlineData(Situation.Connecting, false)]
    [InlineData(Situation.InRoom, false)]
    public void The_lobby_is_joined_only_on_the_master_server_when_not_in_it_or_joining_it(Situation situation, bool joins)
    {
        using var rig = new RelayRig();
        // NeverConnected has no case because a fresh rig is already in that situation.
        switch (situation)
        {
            case Situation.OnMaster:
                rig.ConnectGame();
                break;
            case Situation.InLobby:
                rig.ConnectGame();
                rig.Client.JoinLobby();
                rig.PumpUntil(() => rig.Client.State == ClientState.JoinedLobby);
                break;
            case Situation.JoiningLobby:
                rig.ConnectGame();
                rig.Client.JoinLobby();
                // Nothing is pumped after the request, so the client is still joining when the
                // helper is called; Connecting relies on the same.
                break;
            case Situation.Connecting:
                rig.Client.Connect("eu");
                break;
            case Situation.InRoom:
                rig.JoinGame();
                break;
        }
        var state = rig.Client.State;

        PhotonHelpers.SafeJoinLobby();

        // In the JoiningLobby row the state would look the same after a second request, so there
        // only the log check below can tell.
        Assert.Equal(joins ? ClientState.JoiningLobby : state, rig.Client.State);
        // The client logs every request it refuses: a guard that let one through would show here.
        Assert.DoesNotContain(rig.ClientLog, l => l.StartsWith("WARN", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_installed_client_it_leaves_every_client_alone()
    {
        // A client ready on the master server, but no longer the process's.
        using var rig = new RelayRig();
        rig.ConnectGame();
        Network.Uninstall();
        Assert.False(Network.IsInstalled);
        // Started after the setup, so that anything in it comes from the call under test.
        using var log = LogCapture.Start();

        PhotonHelpers.SafeJoinLobby();

        Assert.Equal(ClientState.ConnectedToMaster, rig.Client.State);
        Assert.False(Network.IsInstalled);
        Assert.Empty(log.Entries);
    }
}
