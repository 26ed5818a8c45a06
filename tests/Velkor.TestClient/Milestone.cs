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
    public const string VehicleDump = "vehicles";
    public const string PlayerEliminated = "player_eliminated";
    public const string RoundStarted = "round_started";
    public const string Balance = "balance";
    public const string VehicleBought = "vehicle_bought";
    public const string VehicleSelected = "vehicle_selected";
    public const string PlayerVehicle = "player_vehicle";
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

    /// <summary>A heal point's number.</summary>
    public int? Point { get; init; }

    /// <summary>Whether a heal point is there to use.</summary>
    public bool? Shown { get; init; }

    public int? Credits { get; init; }

    public int? Trophies { get; init; }
}
