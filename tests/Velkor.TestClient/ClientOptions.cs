namespace Velkor.TestClient;

/// <summary>The scenario one test client follows, as given on its command line.</summary>
public sealed record ClientOptions
{
    /// <summary>The service endpoint, "host:port".</summary>
    public required string Server { get; init; }

    /// <summary>The remote configuration document's address.</summary>
    public required Uri ConfigAddress { get; init; }

    public string Profile { get; init; } = "testclient";

    /// <summary>Where the profile keeps its files; null makes a fresh temporary folder, removed at exit.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Press Play once in the lobby with the matchmaking limits loaded.</summary>
    public bool Play { get; init; }

    /// <summary>The mode to vote for once the vote page opens; null casts no vote.</summary>
    public GameMode? Vote { get; init; }

    /// <summary>Credits the profile holds when the game starts; null leaves the profile's own.</summary>
    public int? Credits { get; init; }

    /// <summary>The vehicle to buy in the garage, which then becomes the selection; null buys nothing.</summary>
    public string? Buy { get; init; }

    /// <summary>The owned vehicle to select in the garage; null keeps the stored selection.</summary>
    public string? Select { get; init; }

    /// <summary>The colour index to paint the bought or selected vehicle in; null keeps its stored or default colour.</summary>
    public int? Color { get; init; }

    /// <summary>Whether the scenario visits the garage before it presses Play.</summary>
    public bool VisitsGarage => Buy is not null || Select is not null;

    /// <summary>How long the client may take to reach an arena, or with <see cref="UntilRoundOver"/> to be out of the room after the round.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// How long the client plays on after its arena loaded before it ends; the short default
    /// leaves just the time for its last messages to reach the service.
    /// </summary>
    public TimeSpan Stay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The vehicle and colour stored in the profile before the game starts; null keeps what the profile holds.</summary>
    public VehicleChoice? Vehicle { get; init; }

    /// <summary>The period of the dump of every registered vehicle; null writes none.</summary>
    public TimeSpan? DumpVehiclesEvery { get; init; }

    /// <summary>Where the autopilot drives the local vehicle; null leaves the vehicle alone.</summary>
    public AutopilotGoal? Autopilot { get; init; }

    /// <summary>Hit points the local vehicle takes from itself once the round has started, as a crash would cost; null takes none.</summary>
    public float? DamageSelf { get; init; }

    /// <summary>The nickname typed on the first-run screen, when it comes up; null leaves the screen alone.</summary>
    public string? Nickname { get; init; }

    /// <summary>The graphics preset ("Balanced" or "Performant") chosen on the settings page; null chooses none.</summary>
    public string? Preset { get; init; }

    /// <summary>The region ("eu", "us" or "asia") chosen on the settings page before Play; null keeps the stored one.</summary>
    public string? Region { get; init; }

    /// <summary>Press the connection overlay's Reconnect button when it comes up.</summary>
    public bool Reconnect { get; init; }

    /// <summary>How many arenas the client plays before it ends: it presses Play again each time it is back in the lobby.</summary>
    public int Matches { get; init; } = 1;

    /// <summary>The buttons to press on the results screen; null presses none. With a choice the run ends soon after the menu is back.</summary>
    public ResultsChoice? Results { get; init; }

    /// <summary>The round lengths the arenas are built with; null keeps the designers'. Every client of a match must be given the same.</summary>
    public RoundTimings? RoundTimings { get; init; }

    /// <summary>Play on until the client has left the room after the round, instead of for <see cref="Stay"/>.</summary>
    public bool UntilRoundOver { get; init; }

    /// <summary>Check every frame that exactly one main camera and one audio listener are on.</summary>
    public bool CheckCameras { get; init; }

    /// <summary>The observer page's buttons to press, in turn, once spectating; empty presses none.</summary>
    public IReadOnlyList<ObserverStep> ObserverSteps { get; init; } = [];

    /// <summary>Whether the ColorDash autopilot plays the round with the local vehicle.</summary>
    public bool ColorDashAutopilot { get; init; }

    /// <summary>Whether the FaceToFace autopilot races the local car round the track.</summary>
    public bool RaceAutopilot { get; init; }

    /// <summary>The ColorDash sub-round in which the autopilot stays on a falling tile; null plays on to win.</summary>
    public int? StayPutAtRound { get; init; }
}
