/*
 * Maps a GameMode to the property keys that hold its progress, so callers need not branch on the
 * mode themselves. The four room lookups handle Mayhem, FaceToFace and ColorDash and pass any
 * other value to Unknown, which logs and returns an empty key instead of throwing. Only FaceToFace
 * has pass keys, so the race members test for that one mode. A new mode needs its own arm in each
 * switch, because the discard arm keeps the compiler from reporting a missing one.
 */
using Velkor.Engine.Logging;

namespace Velkor.Extensions;

/// <summary>The per-mode room and player keys; a mode without the key logs a warning and gets "".</summary>
public static class GameModeExtensions
{
    public static string GetLoadedKey(this GameMode mode) => mode switch
    {
        GameMode.Mayhem => GameKeys.Room.MAYHEM_MODE_LOADED,
        GameMode.FaceToFace => GameKeys.Room.FACETOFACE_MODE_LOADED,
        GameMode.ColorDash => GameKeys.Room.COLORDASH_MODE_LOADED,
        _ => Unknown("LoadedKey", mode),
    };

    public static string GetGameStartedKey(this GameMode mode) => mode switch
    {
        GameMode.Mayhem => GameKeys.Room.MAYHEM_GAME_STARTED,
        GameMode.FaceToFace => GameKeys.Room.FACETOFACE_GAME_STARTED,
        GameMode.ColorDash => GameKeys.Room.COLORDASH_GAME_STARTED,
        _ => Unknown("GameStartedKey", mode),
    };

    public static string GetCountdownStartKey(this GameMode mode) => mode switch
    {
        GameMode.Mayhem => GameKeys.Room.MAYHEM_COUNTDOWN_START,
        GameMode.FaceToFace => GameKeys.Room.FACETOFACE_COUNTDOWN_START,
        GameMode.ColorDash => GameKeys.Room.COLORDASH_COUNTDOWN_START,
        _ => Unknown("CountdownStartKey", mode),
    };

    public static string GetCompletedKey(this GameMode mode) => mode switch
    {
        GameMode.Mayhem => GameKeys.Room.MAYHEM_MODE_COMPLETED,
        GameMode.FaceToFace => GameKeys.Room.FACETOFACE_MODE_COMPLETED,
        GameMode.ColorDash => GameKeys.Room.COLORDASH_MODE_COMPLETED,
        _ => Unknown("CompletedKey", mode),
    };

    /// <summary>
    /// Mayhem and ColorDash also end in Unknown here and log a warning; TryGetRacePassKeys answers
    /// the same question without logging.
    /// </summary>
    public static string GetPassKey(this GameMode mode) =>
        mode == GameMode.FaceToFace ? GameKeys.Player.FACETOFACE_MODE_PASSED : Unknown("PassKey", mode);

    /// <summary>
    /// Both keys are set together on true and are both empty on false, so test the result before
    /// using them.
    /// </summary>
    public static bool TryGetRacePassKeys(this GameMode mode, out string passedKey, out string passTimeKey)
    {
        if (mode == GameMode.FaceToFace)
        {
            passedKey = GameKeys.Player.FACETOFACE_MODE_PASSED;
            passTimeKey = GameKeys.Player.FACETOFACE_MODE_PASS_TIME;
            return true;
        }
        passedKey = "";
        passTimeKey = "";
        return false;
    }

    public static bool IsRaceMode(this GameMode mode) => mode == GameMode.FaceToFace;

    private static string Unknown(string lookup, GameMode mode)
    {
        Log.Warning($"Unknown GameMode for {lookup}: {mode}");
        return "";
    }
}
