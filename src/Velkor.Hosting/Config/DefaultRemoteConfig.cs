using Velkor.RemoteConfig;

namespace Velkor.Hosting;

/// <summary>The document served when the configuration file is missing or invalid: matchmaking as usual, no gates.</summary>
public static class DefaultRemoteConfig
{
    public static RemoteConfigDocument Document { get; } = RemoteConfigDocument.FromObjects(new Dictionary<string, object>
    {
        ["mm_min_players_to_start"] = 2,
        ["mm_max_players_in_room"] = 20,
        ["mm_max_rooms"] = 10,
        ["force_update_required"] = false,
        ["update_url"] = "",
        ["min_supported_version"] = "",
        ["under_maintenance"] = false,
    });
}
