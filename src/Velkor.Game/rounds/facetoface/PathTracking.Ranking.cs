using System.Globalization;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.UI;
using Velkor.Net;

namespace Velkor;

/// <summary>The race as this client knows it: every racer's state, the other clients' race events, and the live place.</summary>
public sealed partial class PathTracking
{
    /// <summary>What this client knows of one racer.</summary>
    public sealed class RaceState
    {
        public int checkpointCount;
        public int progressPercent;
        public bool finished;

        /// <summary>Shared time of the racer's latest checkpoint or progress.</summary>
        public double lastProgressTs;

        /// <summary>Shared time of the racer's finish.</summary>
        public double finishTs = double.MaxValue;
    }

    // Reused by every ranking: a room holds at most 20 players.
    private static readonly List<Player> sortBuffer = new(20);

    private readonly Dictionary<int, RaceState> race = [];
    private int displayRank;

    public Label? playerPlaceText;

    /// <summary>The local place, 1 the first.</summary>
    public int DisplayRank
    {
        get => displayRank;
        set => displayRank = value;
    }

    private RaceState LocalState => StateOf(MyActor);

    /// <summary>What this client knows of <paramref name="actor"/>'s race, made with the start values on first use.</summary>
    public RaceState StateOf(int actor)
    {
        if (!race.TryGetValue(actor, out var state)) race.Add(actor, state = new RaceState());
        return state;
    }

    public void GeneratePlayerList() => UpdatePlayerRanking();

    public void ActivePlayerCountExtraction()
    {
        if (!PlayerStatusManager.Instance.IsAlive()) Log.Info("Игрок не в комнате. totalPlayers установлен в 1.");
        UpdatePlayerRanking();
        Log.Info("значение totalPlayers обновлено");
    }

    /// <summary>
    /// The other racers' progress (10), checkpoints (11) and finish (12). The racer is the
    /// server's stamp, never a number in the payload; a payload of the wrong shape or with a time
    /// that is not finite is dropped, and the numbers are held to what a race can hold.
    /// </summary>
    public void OnEvent(NetEvent netEvent)
    {
        var code = netEvent.Code;
        if (code is not (GameKeys.Events.PROGRESS_EVENT_CODE or GameKeys.Events.CHECKPOINT_PROGRESS_EVENT_CODE or GameKeys.Events.FINISH_EVENT_CODE)) return;
        if (!TryRead(netEvent, out var value, out var time))
        {
            Log.Warning($"[PathTracking] Race event {code} from actor {netEvent.Sender.Actor} refused: its payload is not the race's.");
            return;
        }
        var actor = netEvent.Sender.Actor;
        var accepted = code == GameKeys.Events.FINISH_EVENT_CODE ? TakeFinish(actor, time) : TakeStep(code, actor, value, time);
        if (accepted) UpdatePlayerRanking();
    }

    // Finish: actor, time. Progress and checkpoints: actor, value, time. The time must be finite.
    private static bool TryRead(NetEvent netEvent, out int value, out double time)
    {
        value = 0;
        time = 0;
        if (netEvent.Code == GameKeys.Events.FINISH_EVENT_CODE)
        {
            if (netEvent.Content is not object?[] { Length: 2 } finish || finish[0] is not int || finish[1] is not double at) return false;
            time = at;
        }
        else
        {
            if (netEvent.Content is not object?[] { Length: 3 } step || step[0] is not int || step[1] is not int number || step[2] is not double at) return false;
            value = number;
            time = at;
        }
        return double.IsFinite(time);
    }

    private bool TakeFinish(int actor, double time)
    {
        var state = StateOf(actor);
        if (state.finished) return false;
        state.finishTs = time;
        state.finished = true;
        state.progressPercent = 100;
        return true;
    }

    private bool TakeStep(byte code, int actor, int value, double time)
    {
        var state = StateOf(actor);
        if (code == GameKeys.Events.CHECKPOINT_PROGRESS_EVENT_CODE)
        {
            var count = Math.Clamp(value, 0, TotalCheckpoints - 1);
            if (count <= state.checkpointCount) return false;
            state.checkpointCount = count;
            state.lastProgressTs = time;
            return true;
        }
        if (state.finished || time <= state.lastProgressTs) return false;
        state.progressPercent = Math.Clamp(value, 0, 100);
        state.lastProgressTs = time;
        return true;
    }

    private void UpdatePlayerRanking()
    {
        if (Session.Client is not { InRoom: true, CurrentRoom: { } room, LocalPlayer: { } me }) return;
        sortBuffer.Clear();
        sortBuffer.AddRange(room.Players.Values);
        sortBuffer.Sort(ComparePlayers);
        var index = sortBuffer.FindIndex(p => p.ActorNumber == me.ActorNumber);
        var place = index >= 0 ? index + 1 : sortBuffer.Count;
        sortBuffer.Clear();
        displayRank = place;
        if (playerPlaceText.IsAlive()) playerPlaceText.Text = GetOrdinal(place);
    }

    private int ComparePlayers(Player a, Player b) => CompareRacers(a.ActorNumber, StateOf(a.ActorNumber), b.ActorNumber, StateOf(b.ActorNumber));

    /// <summary>
    /// The race order: finished racers first, by finish time; then more checkpoints, higher
    /// percentage, the earlier last progress, and the lower actor number.
    /// </summary>
    public static int CompareRacers(int actorA, RaceState a, int actorB, RaceState b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.finished != b.finished) return a.finished ? -1 : 1;
        if (a.finished && a.finishTs != b.finishTs) return a.finishTs.CompareTo(b.finishTs);
        if (a.checkpointCount != b.checkpointCount) return b.checkpointCount.CompareTo(a.checkpointCount);
        if (a.progressPercent != b.progressPercent) return b.progressPercent.CompareTo(a.progressPercent);
        if (a.lastProgressTs != b.lastProgressTs) return a.lastProgressTs.CompareTo(b.lastProgressTs);
        return actorA.CompareTo(actorB);
    }

    /// <summary>1ST, 2ND, 3RD, 4TH … 11TH, 12TH, 13TH … 21ST.</summary>
    public static string GetOrdinal(int number)
    {
        var suffix = (number % 100) is 11 or 12 or 13 ? "TH" : (number % 10) switch
        {
            1 => "ST",
            2 => "ND",
            3 => "RD",
            _ => "TH",
        };
        return number.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
