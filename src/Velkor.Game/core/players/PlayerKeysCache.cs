namespace Velkor;

/// <summary>The player keys that belong to one round; they are deleted when a vote starts.</summary>
public static class PlayerKeysCache
{
    public static readonly IReadOnlyList<string> Resettable =
    [
        GameKeys.Player.ELIMINATED,
        GameKeys.Player.HAS_LOADED,
        GameKeys.Player.HAS_VOTED,
        GameKeys.Player.PLAYER_VEHICLE_NAME,
        GameKeys.Player.VEHICLE_COLOR_INDEX,
        GameKeys.Player.DEATH_TIME,
        GameKeys.Player.REWARD_GIVEN,
        GameKeys.Player.FACETOFACE_MODE_PASSED,
        GameKeys.Player.FACETOFACE_MODE_PASS_TIME,
    ];
}
