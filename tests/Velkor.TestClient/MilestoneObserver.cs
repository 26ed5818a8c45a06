using Velkor.Engine;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Hears the network client the way the game's own components do and reports the milestones
/// of a match: connection, lobby, room, the other players as named here, vote start, chosen
/// mode, the arena's load, every player's elimination and the round's winner as the master
/// declares it. It lives across scene loads, counts its visits to the main menu as matches, and
/// reports each vote-related milestone once a match.
/// </summary>
public sealed class MilestoneObserver : NetCallbacksBehaviour
{
    private MilestoneWriter? _report;
    private bool _roundStartReported;

    public bool VoteStarted { get; private set; }

    public string? SelectedMode { get; private set; }

    /// <summary>The arena scene loaded, or null while the client is in the menu.</summary>
    public string? LoadedArena { get; private set; }

    /// <summary>How many arenas have loaded so far.</summary>
    public int ArenasLoaded { get; private set; }

    /// <summary>The visit to the main menu under way: 1 from the start, one more each time the menu loads again.</summary>
    public int Match { get; private set; } = 1;

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnCreate()
    {
        World.KeepAcrossLoads(Owner);
        World.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed() => World.SceneLoaded -= OnSceneLoaded;

    protected override void OnFrame()
    {
        if (LoadedArena is null || _roundStartReported) return;
        if (World.FindFirst<ModeController>() is not { HasStartArrived: true } controller) return;
        _roundStartReported = true;
        Write(new Milestone(Milestone.RoundStarted) { Time = controller.NetworkStart });
    }

    public override void OnConnectedToMaster() => Write(new Milestone(Milestone.ConnectedToMaster));

    public override void OnJoinedLobby() => Write(new Milestone(Milestone.JoinedLobby) { Match = Match });

    public override void OnJoinedRoom()
    {
        if (Session.Client is not { CurrentRoom: { } room } client) return;
        Write(new Milestone(Milestone.JoinedRoom) { Room = room.Name, Actor = client.LocalPlayer.ActorNumber, Master = client.IsMasterClient, Message = client.NickName, Match = Match });
        foreach (var player in client.OtherPlayers) ReportSeen(player);
        // A room joined after its vote began already holds the keys: no change will carry them.
        Inspect(room.CustomProperties);
    }

    public override void OnPlayerEnteredRoom(Player player) => ReportSeen(player);

    public override void OnRoomPropertiesUpdate(IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        Inspect(changed);
        if (writer.WasMaster && changed[GameKeys.Room.WINNING_PLAYER_NAME] is string winner)
            Write(new Milestone(Milestone.WinnerDeclared) { Actor = changed[GameKeys.Room.WINNING_PLAYER_ACTOR] as int?, Message = winner });
    }

    public override void OnPlayerPropertiesUpdate(Player player, IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        if (changed[GameKeys.Player.ELIMINATED] is not true) return;
        Write(new Milestone(Milestone.PlayerEliminated)
        {
            Actor = player.ActorNumber,
            Time = (changed[GameKeys.Player.DEATH_TIME] ?? player.CustomProperties[GameKeys.Player.DEATH_TIME]) as double?,
            SeenAt = Session.Client?.ServerTime,
        });
    }

    private void ReportSeen(Player player) =>
        Write(new Milestone(Milestone.PlayerSeen) { Actor = player.ActorNumber, Nickname = player.NickName, Match = Match });

    private void Inspect(IReadOnlyPropertyTable properties)
    {
        if (!VoteStarted && properties[GameKeys.Room.VOTE_MODE_START] is true)
        {
            VoteStarted = true;
            Write(new Milestone(Milestone.VoteStarted));
        }
        if (SelectedMode is null && properties.TryGetValue(ModeVoteManager.SELECTED_MODE_KEY, out var value) && value is not null)
        {
            SelectedMode = value is int number && Enum.IsDefined((GameMode)number) ? ((GameMode)number).ToString() : $"{value}";
            Write(new Milestone(Milestone.ModeSelected) { Mode = SelectedMode });
        }
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene == GameScenes.MainMenu)
        {
            Match++;
            LoadedArena = null;
            VoteStarted = false;
            SelectedMode = null;
            _roundStartReported = false;
            return;
        }
        if (LoadedArena is not null) return;
        LoadedArena = scene;
        ArenasLoaded++;
        // The round controller's view is the room's: its id is the same on every client.
        Write(new Milestone(Milestone.ArenaLoaded) { Scene = scene, View = World.FindFirst<ModeController>()?.View?.ViewId, Match = Match });
    }

    private void Write(Milestone milestone) => _report?.Write(milestone);
}
