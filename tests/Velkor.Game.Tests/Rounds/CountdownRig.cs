using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Game.Tests.Core;
using Velkor.Networking;

namespace Velkor.Game.Tests.Rounds;

/// <summary>
/// A Mayhem arena's countdown on a game client that masters a room, on the loopback rig's
/// hand-stepped clocks. It writes what the countdown shows and plays as lines stamped with the
/// server milliseconds since the countdown's start: "3", "2", "1", "GO!" for the label,
/// "event" for each "GO!" raised, "A:clip" / "B:clip" for each sound and its source.
/// </summary>
internal sealed class CountdownRig : IDisposable
{
    public const string Key = GameKeys.Room.MAYHEM_COUNTDOWN_START;

    private readonly HashSet<AudioVoice> _heard = [];
    private readonly InitialCountdownTimer.CountdownTimerHasExpired _onGo;
    private string _lastText = "";

    /// <param name="serverSeconds">How long the service has been running when the game client joins.</param>
    public CountdownRig(double serverSeconds = 0)
    {
        Rig.Clock.Advance(serverSeconds);
        RelayRig.UseMode(GameMode.Mayhem);
        Rig.Add<PhotonEventRelay>("Relay");
        Controller = Rig.World.CreateObject("MayhemCore");
        // Built inactive, so that the countdown first sees the key when the test enables it.
        Controller.SetActive(false);
        Countdown = CountdownCanvas.Add(Controller, ModeColors.MayhemRed);
        Rig.JoinGame();
        _onGo = () => Note("event");
        InitialCountdownTimer.OnCountdownTimerHasExpired += _onGo;
    }

    public RelayRig Rig { get; } = new();

    public SceneObject Controller { get; }

    public InitialCountdownTimer Countdown { get; }

    /// <summary>What happened, in order, with the server milliseconds since the start.</summary>
    public List<(int At, string What)> Timeline { get; } = [];

    public int StartTimestamp => (int)Rig.Client.CurrentRoom!.CustomProperties[Key]!;

    public int Elapsed => unchecked(Network.ServerTimestamp - StartTimestamp);

    /// <summary>The master writes the countdown key and its echo arrives.</summary>
    public void WriteKey()
    {
        var properties = Rig.Client.CurrentRoom!.CustomProperties;
        var before = properties.TryGetValue(Key, out var value) ? value : null;
        Countdown.SetStartTime();
        Rig.PumpUntil(() => properties.TryGetValue(Key, out var now) && !Equals(now, before));
    }

    public void Enable()
    {
        Controller.SetActive(true);
        Observe();
    }

    /// <summary>Pumps frame by frame for <paramref name="seconds"/>, noting every change.</summary>
    public void Run(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / LoopbackRig.StepSeconds); i++)
        {
            Rig.Pump();
            Observe();
        }
    }

    /// <summary>Shared time leaps <paramref name="seconds"/> ahead of this client's real time, as after a stall, and a frame runs.</summary>
    public void Stall(double seconds)
    {
        Rig.Clock.Advance(seconds);
        Rig.Pump();
        Observe();
    }

    /// <summary>The lines without their times.</summary>
    public List<string> Happenings => Timeline.Select(t => t.What).ToList();

    public int TimeOf(string what) => Timeline.First(t => t.What == what).At;

    public void Dispose()
    {
        InitialCountdownTimer.OnCountdownTimerHasExpired -= _onGo;
        Rig.Dispose();
        RoundStatics.AssertNoHandlers();
    }

    private void Observe()
    {
        var label = Countdown.countdownText;
        if (label.Text != _lastText)
        {
            _lastText = label.Text;
            if (label.Text.Length > 0) Note(label.Text);
        }
        foreach (var voice in Rig.World.GetSystem<AudioSystem>().Voices)
            if (_heard.Add(voice)) Note($"{voice.Source.Name[^1]}:{voice.Clip.Name}");
    }

    private void Note(string what) => Timeline.Add((Elapsed, what));
}
