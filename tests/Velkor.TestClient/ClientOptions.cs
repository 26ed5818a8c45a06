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

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How long the client keeps running after its arena loaded, so its last messages reach the service.</summary>
    public TimeSpan Linger { get; init; } = TimeSpan.FromSeconds(1);
}
