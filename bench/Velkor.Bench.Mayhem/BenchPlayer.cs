using Velkor.Engine;
using Velkor.Net;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.Bench.Mayhem;

/// <summary>
/// The player at the game client, playing through the game's own controls: Play once the lobby
/// is reached, the Mayhem vote once the vote page is up, then the wheel of the car the game
/// spawns for it, driven round the ring through its input handler as the on-screen controls do.
/// </summary>
public sealed class BenchPlayer : Behaviour
{
    private bool _playPressed;
    private bool _voted;

    public VehicleController? Vehicle { get; private set; }

    protected override void OnCreate() => World.KeepAcrossLoads(Owner);

    protected override void OnEnable() => LocalEvents.LocalVehicleSpawned += OnLocalVehicleSpawned;

    protected override void OnDisable() => LocalEvents.LocalVehicleSpawned -= OnLocalVehicleSpawned;

    protected override void OnFrame()
    {
        if (!_playPressed) TryPressPlay();
        else if (!_voted) TryVote();
        if (Vehicle.IsAlive()) Vehicle.Input.SetPlayerInput(RingCourse.Commands(Vehicle));
    }

    private void TryPressPlay()
    {
        if (NetworkSession.Of(World).Client is not { State: ClientState.JoinedLobby }) return;
        _playPressed = World.FindFirst<MatchmakingUIManager>()?.playButton is { } button && button.Press();
    }

    private void TryVote()
    {
        if (World.FindFirst<ModeVoteManager>() is not { votePage.Owner.ActiveSelf: true } vote) return;
        _voted = vote.gameModes.Find(e => e.modeType == GameMode.Mayhem)?.voteButton is { } button && button.Press();
    }

    private void OnLocalVehicleSpawned(SceneObject vehicle) => Vehicle = vehicle.GetComponent<VehicleController>();
}
