/*
 * Fixes the names under which room properties, player properties and raised events are exchanged,
 * in one nested class for each kind. Per-mode room keys begin with MHM, FTF or CLR, and
 * GameModeExtensions picks among several of them by mode. Clients must agree on these values, so
 * changing one cuts off any client that still uses the old one. As constants they are also copied
 * into referencing assemblies at compile time, which must then be rebuilt.
 */
namespace Velkor;

/// <summary>The short keys of room and player properties and the codes of raised events that clients share.</summary>
public static class GameKeys
{
    public static class Room
    {
        public const string VOTE_MODE_START = "VTE_S";
        public const string VOTE_MODE_START_TIME = "VTE_T";
        /// <summary>
        /// GetMinPlayersToStart accepts this value only when it is stored as an int; a byte 2, for
        /// example, logs an error and gives the caller's default.
        /// </summary>
        public const string MIN_PLAYERS_TO_START = "MIN_P";
        public const string TEAMS_ASSIGNED = "TMS_A";
        public const string GAME_ENDED_WITH_WINNER = "GME_WIN";
        public const string GAME_ENDED_WITHOUT_WINNER = "GME_FAIL";
        public const string WINNING_PLAYER_NAME = "WIN_PLR_N";
        public const string WINNING_PLAYER_VEHICLE_NAME = "WIN_PLR_VCL_N";
        public const string WINNING_PLAYER_ACTOR = "WIN_PLR_A";
        public const string FACETOFACE_TIMER_EXPIRED = "FTF_TMR_E";
        public const string MAYHEM_MODE_TRANSITION = "MHM_T";
        public const string FACETOFACE_MODE_TRANSITION = "FTF_T";
        public const string COLORDASH_MODE_TRANSITION = "CLR_T";
        public const string MAYHEM_MODE_INTERMEDIATE = "MHM_I";
        public const string FACETOFACE_MODE_INTERMEDIATE = "FTF_I";
        public const string COLORDASH_MODE_INTERMEDIATE = "CLR_I";
        public const string MAYHEM_MODE_COMPLETED = "MHM_C";
        public const string FACETOFACE_MODE_COMPLETED = "FTF_C";
        public const string COLORDASH_MODE_COMPLETED = "CLR_C";
        public const string MAYHEM_MODE_LOADED = "MHM_L";
        public const string FACETOFACE_MODE_LOADED = "FTF_L";
        public const string COLORDASH_MODE_LOADED = "CLR_L";
        public const string MAYHEM_COUNTDOWN_START = "MHM_CTW_S";
        public const string FACETOFACE_COUNTDOWN_START = "FTF_CTW_S";
        public const string COLORDASH_COUNTDOWN_START = "CLR_CTW_S";
        public const string MAYHEM_GAME_STARTED = "MHM_STRTD";
        public const string FACETOFACE_GAME_STARTED = "FTF_STRTD";
        public const string COLORDASH_GAME_STARTED = "CLR_STRTD";
        public const string INITIAL_SETUP = "INT_STP";
        public const string CURRENT_GAME_ENDED = "GME_END";
    }

    public static class Player
    {
        public const string ELIMINATED = "ELM";
        public const string TEAM = "TEAM";
        public const string PLAYER_VEHICLE_NAME = "PLR_VCL_NME";
        public const string VEHICLE_COLOR_INDEX = "CLR_IDX";
        public const string HAS_VOTED = "HAS_V";
        public const string HAS_LOADED = "HAS_L";
        public const string DEATH_TIME = "DTH_T";
        public const string REWARD_GIVEN = "RWD_G";
        public const string FACETOFACE_MODE_PASSED = "FTF_P";
        /// <summary>
        /// The same text as Room.FACETOFACE_MODE_TRANSITION: the two stay distinct only while one
        /// is used in player properties and the other in room properties.
        /// </summary>
        public const string FACETOFACE_MODE_PASS_TIME = "FTF_T";
    }

    /// <summary>
    /// Codes must stay distinct, since the number identifies the event, and must fit a byte (0 to
    /// 255).
    /// </summary>
    public static class Events
    {
        public const byte PROGRESS_EVENT_CODE = 10;
        public const byte CHECKPOINT_PROGRESS_EVENT_CODE = 11;
        public const byte FINISH_EVENT_CODE = 12;
        public const byte VEHICLESWITCH_EVENT_CODE = 13;
        public const byte EV_ELIMINATE_BATCH = 14;
        public const byte DAMAGE_EVENT_CODE = 20;
        public const byte HEALTH_SYNC_EVENT_CODE = 21;
        public const byte DESTROY_EVENT_CODE = 22;
        public const byte HEALPOINT_USED_EVENT_CODE = 30;
    }
}
