using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velkor.TestClient;

/// <summary>
/// One line of the client's report; unset fields are left out of the JSON. The end-to-end tests
/// compile this file too and read the lines back with the same <see cref="Json"/> options.
/// </summary>
public sealed record Milestone(string Event)
{
    public const string ConnectedToMaster = "connected_to_master";
    public const string JoinedLobby = "joined_lobby";
    public const string PlayPressed = "play_pressed";
    public const string JoinedRoom = "joined_room";
    public const string VoteStarted = "vote_started";
    public const string VoteCast = "vote_cast";
    public const string ModeSelected = "mode_selected";
    public const string ArenaLoaded = "arena_loaded";
    public const string PlayReady = "play_ready";
    public const string VehicleSpawned = "vehicle_spawned";
    public const string VehicleSeen = "vehicle_seen";
    public const string VehicleReplaced = "vehicle_replaced";
    public const string HealPoint = "heal_point";
    public const string Push = "push";
    public const string Tag = "tag";
    public const string VehicleDump = "vehicles";
    public const string PlayerEliminated = "player_eliminated";
    public const string Wreck = "wreck";
    public const string ExplosionSound = "explosion_sound";
    public const string RoundStarted = "round_started";
    public const string WinnerDeclared = "winner_declared";
    public const string GridLaid = "grid_laid";
    public const string ColourAnnounced = "colour_announced";
    public const string OwnEliminated = "own_eliminated";
    public const string Balance = "balance";
    public const string VehicleBought = "vehicle_bought";
    public const string VehicleSelected = "vehicle_selected";
    public const string PlayerVehicle = "player_vehicle";
    public const string Place = "place";
    public const string Reward = "reward";
    public const string ResultsShown = "results_shown";
    public const string ExitToMenu = "exit_to_menu";
    public const string RoomKey = "room_key";
    public const string CountdownCue = "countdown";
    public const string CheckpointPassed = "checkpoint";
    public const string RaceProgress = "progress";
    public const string RacePlace = "race_place";
    public const string RaceFinished = "race_finish";
    public const string RaceStandings = "race_standings";
    public const string Respawned = "respawn";
    public const string PhaseEntered = "phase";
    public const string RoundOver = "round_over";
    public const string LeftRoom = "left_room";
    public const string MasterSwitched = "master_switched";
    public const string MainCamera = "camera";
    public const string CameraViolation = "camera_violation";
    public const string Spectating = "spectating";
    public const string SpectatorStep = "spectator_step";
    public const string FirstRun = "first_run";
    public const string NicknameSet = "nickname_set";
    public const string PresetApplied = "preset_applied";
    public const string RegionJoined = "region_joined";
    public const string PlayerSeen = "player_seen";
    public const string ConnectionLost = "connection_lost";
    public const string ReconnectPressed = "reconnect_pressed";
    public const string Warning = "warning";
    public const string Error = "error";
    public const string TimedOut = "timeout";
    public const string FrameTimes = "frame_times";

    /// <summary>The line format: camel-case names, unset fields left out.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public string? Room { get; init; }

    public int? Actor { get; init; }

    public bool? Master { get; init; }

    public string? Mode { get; init; }

    public string? Scene { get; init; }

    public string? Message { get; init; }

    /// <summary>A vehicle's catalogue name.</summary>
    public string? Vehicle { get; init; }

    /// <summary>The template a vehicle was made from.</summary>
    public string? Template { get; init; }

    /// <summary>A vehicle's colour index, as its instantiation data or the garage carries it.</summary>
    public int? Color { get; init; }

    /// <summary>A vehicle's network view id.</summary>
    public int? View { get; init; }

    /// <summary>
    /// Shared network time in seconds of what the line reports: when a dump or a countdown cue
    /// was taken, a round's start, a phase's scheduled start, a countdown key's timestamp, a
    /// player's death time.
    /// </summary>
    public double? Time { get; init; }

    /// <summary>Shared network time in seconds when this client saw it, where that differs from <see cref="Time"/>.</summary>
    public double? SeenAt { get; init; }

    /// <summary>A room key that changed.</summary>
    public string? Key { get; init; }

    /// <summary>The key's new value in invariant text (booleans as "true" and "false"); left out when the key was deleted.</summary>
    public string? Value { get; init; }

    /// <summary>The actor the server stamped a write with.</summary>
    public int? Writer { get; init; }

    /// <summary>Whether the writer was the master when the server took the write.</summary>
    public bool? ByMaster { get; init; }

    /// <summary>A countdown cue: "3", "2", "1" as shown, "GO!" when the round's starting gun went off.</summary>
    public string? Cue { get; init; }

    /// <summary>The round phase entered, Mayhem's or ColorDash's.</summary>
    public string? Phase { get; init; }

    /// <summary>How many main cameras were on.</summary>
    public int? Cameras { get; init; }

    /// <summary>How many audio listeners were on.</summary>
    public int? Listeners { get; init; }

    /// <summary>Every registered vehicle at <see cref="Time"/>.</summary>
    public IReadOnlyList<VehicleSample>? Vehicles { get; init; }

    /// <summary>Collision pushes a vehicle's owner sent for its hits, so far.</summary>
    public int? Sent { get; init; }

    /// <summary>Collision pushes a vehicle took from the network, so far.</summary>
    public int? Applied { get; init; }

    /// <summary>A heal point's number.</summary>
    public int? Point { get; init; }

    /// <summary>Whether a heal point is there to use, or whether the first-run screen was up when the menu opened.</summary>
    public bool? Shown { get; init; }

    /// <summary>A ColorDash sub-round's number, from 1.</summary>
    public int? Round { get; init; }

    /// <summary>A digest of the laid grid: every tile's colour level and local position.</summary>
    public string? Digest { get; init; }

    /// <summary>A colour level: the announced one, or the number of colours of a laid grid.</summary>
    public int? Level { get; init; }

    public int? Credits { get; init; }

    public int? Trophies { get; init; }
    /// <summary>The local player's place in the match, 1 the best, 0 for none.</summary>
    public int? PlaceNumber { get; init; }

    /// <summary>The place as the results screen shows it ("2/4", "DNF").</summary>
    public string? PlaceText { get; init; }

    /// <summary>The local player's time in the round as the results screen shows it ("01:23.45s").</summary>
    public string? Duration { get; init; }

    /// <summary>The credits the match summary paid for this match.</summary>
    public int? Earned { get; init; }

    /// <summary>The wallet's balances when the arena loaded, and when the line was taken.</summary>
    public int? CreditsBefore { get; init; }

    public int? CreditsAfter { get; init; }

    public int? TrophiesBefore { get; init; }

    public int? TrophiesAfter { get; init; }

    /// <summary>The results screen's page: "results", "observer" or "end_game".</summary>
    public string? Page { get; init; }

    /// <summary>Checkpoints the local racer has passed.</summary>
    public int? Checkpoints { get; init; }

    /// <summary>Whether the checkpoint just passed was the lower one.</summary>
    public bool? Lower { get; init; }

    /// <summary>The local racer's progress in percent.</summary>
    public int? Progress { get; init; }

    /// <summary>Seconds from the race's start to the local racer's finish.</summary>
    public double? RaceTime { get; init; }

    /// <summary>The racers by actor number in race order, as this client ranks them.</summary>
    public IReadOnlyList<int>? Actors { get; init; }

    /// <summary>The buttons the page offers, in screen order: "spectate", "exit", "previous", "next".</summary>
    public IReadOnlyList<string>? Buttons { get; init; }

    /// <summary>A player's nickname, as this client sees it.</summary>
    public string? Nickname { get; init; }

    /// <summary>Which visit to the main menu the line belongs to: 1 from the start, one more each time the client comes back to it.</summary>
    public int? Match { get; init; }

    /// <summary>Frames measured for <see cref="FrameTimes"/>: those from the arena's load on.</summary>
    public int? Frames { get; init; }

    /// <summary>The median time a frame's work took, in milliseconds, not counting the wait for the next frame.</summary>
    public double? FrameMedianMs { get; init; }

    public double? FrameP99Ms { get; init; }

    /// <summary>The same on the main thread's processor clock, which a busy machine taking the core away mid-frame does not inflate.</summary>
    public double? FrameCpuMedianMs { get; init; }

    public double? FrameCpuP99Ms { get; init; }

    /// <summary>The processor time the whole run took, in seconds.</summary>
    public double? CpuSeconds { get; init; }
}
