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
    public const string VehicleDump = "vehicles";
    public const string PlayerEliminated = "player_eliminated";
    public const string Wreck = "wreck";
    public const string ExplosionSound = "explosion_sound";
    public const string RoundStarted = "round_started";
    public const string Balance = "balance";
    public const string VehicleBought = "vehicle_bought";
    public const string VehicleSelected = "vehicle_selected";
    public const string PlayerVehicle = "player_vehicle";
    public const string FirstRun = "first_run";
    public const string NicknameSet = "nickname_set";
    public const string PresetApplied = "preset_applied";
    public const string RegionJoined = "region_joined";
    public const string PlayerSeen = "player_seen";
    public const string Winner = "winner";
    public const string ConnectionLost = "connection_lost";
    public const string ReconnectPressed = "reconnect_pressed";
    public const string Warning = "warning";
    public const string Error = "error";
    public const string TimedOut = "timeout";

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

    /// <summary>Shared network time in seconds, when the line was taken.</summary>
    public double? Time { get; init; }

    /// <summary>Every registered vehicle at <see cref="Time"/>.</summary>
    public IReadOnlyList<VehicleSample>? Vehicles { get; init; }

    public int? Credits { get; init; }

    public int? Trophies { get; init; }

    /// <summary>Whether the first-run screen was up when the menu opened.</summary>
    public bool? Shown { get; init; }

    /// <summary>A player's nickname, as this client sees it.</summary>
    public string? Nickname { get; init; }

    /// <summary>Which visit to the main menu the line belongs to: 1 from the start, one more each time the client comes back to it.</summary>
    public int? Match { get; init; }
}
