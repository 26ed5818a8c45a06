/*
 * Lets parts of the game signal each other inside one process, with no network traffic. A Raise
 * method hands its event's current delegate, the event's name and a small calling lambda to the
 * private Raise, which passes them on to HandlerInvoker. Nothing is stored or replayed, so a
 * handler added after a raise misses it. The events are static: a subscriber stays referenced, and
 * keeps being called, until it removes its handler.
 */
using Velkor;
using Velkor.Engine;

/// <summary>
/// The in-process event bus. Handlers run synchronously in the order they were added; a handler
/// added twice runs twice, and removing it takes away its most recent registration. A handler
/// that throws is logged and the others still run.
/// </summary>
public static class LocalEvents
{
    /// <summary>
    /// Code outside this class can only add or remove handlers on an event, so raising has to go
    /// through the matching Raise method.
    /// </summary>
    public static event Action? LocalPlayerPassed;

    public static event Action? LocalPlayerDied;

    /// <summary>
    /// Carries no player; a handler that needs the new master must look it up itself.
    /// </summary>
    public static event Action? MasterClientMigration;

    public static event Action? RoundOver;

    public static event Action? EnterObserverMode;

    public static event Action<SceneObject>? LocalVehicleSpawned;

    public static event Action<bool>? ToggleGameUI;

    public static event Action? CaptureFinished;

    public static event Action? LocalInitialSetup;

    public static event Action<int>? SetCamera;

    public static event Action? ManualOberverModeEnter;

    public static event Action? CameraChanged;

    public static event Action<string>? RaceWinnerDeclared;

    public static event Action<SceneObject>? LocalEntityRegistered;

    public static event Action<SceneObject>? LocalEntityUnregistered;

    public static event Action<bool, CinematicCamera.CinematicType>? ToggleCinematicCamera;

    public static event Action? LocalPlayerFinished;

    public static event Action? LevelLoaded;

    public static event Action? GameModeStarted;

    public static event Action? HideMapDiscription;

    /// <summary>
    /// The delegate is read once, when the call is made. Delegates are immutable, so a handler
    /// added or removed during the raise takes effect from the next one. With no handlers the event
    /// is null.
    /// </summary>
    public static void RaisePlayerPassed() => Raise(LocalPlayerPassed, nameof(LocalPlayerPassed), h => ((Action)h)());

    public static void RaisePlayerDied() => Raise(LocalPlayerDied, nameof(LocalPlayerDied), h => ((Action)h)());

    public static void RaiseMasterClientMigration() => Raise(MasterClientMigration, nameof(MasterClientMigration), h => ((Action)h)());

    public static void RaiseRoundOver() => Raise(RoundOver, nameof(RoundOver), h => ((Action)h)());

    public static void RaiseEnterObserverMode() => Raise(EnterObserverMode, nameof(EnterObserverMode), h => ((Action)h)());

    /// <summary>
    /// The lambda captures the argument and gives the same reference to each handler. Its cast must
    /// match the event's declared type: a mismatch still compiles and fails only when a handler is
    /// called.
    /// </summary>
    public static void RaiseLocalVehicleSpawned(SceneObject vehicle) => Raise(LocalVehicleSpawned, nameof(LocalVehicleSpawned), h => ((Action<SceneObject>)h)(vehicle));

    public static void RaiseToggleGameUI(bool isEnabled) => Raise(ToggleGameUI, nameof(ToggleGameUI), h => ((Action<bool>)h)(isEnabled));

    public static void RaiseCaptureFinished() => Raise(CaptureFinished, nameof(CaptureFinished), h => ((Action)h)());

    public static void RaiseLocalInitialSetup() => Raise(LocalInitialSetup, nameof(LocalInitialSetup), h => ((Action)h)());

    /// <summary>
    /// The index is passed on unchecked, so range checks fall to the handlers.
    /// </summary>
    public static void RaiseSetCamera(int index) => Raise(SetCamera, nameof(SetCamera), h => ((Action<int>)h)(index));

    public static void RaiseManualOberverModeEnter() => Raise(ManualOberverModeEnter, nameof(ManualOberverModeEnter), h => ((Action)h)());

    public static void RaiseCameraChanged() => Raise(CameraChanged, nameof(CameraChanged), h => ((Action)h)());

    public static void RaiseRaceWinnerDeclared(string winnerName) => Raise(RaceWinnerDeclared, nameof(RaceWinnerDeclared), h => ((Action<string>)h)(winnerName));

    public static void RaiseLocalEntityRegistered(SceneObject vehicle) => Raise(LocalEntityRegistered, nameof(LocalEntityRegistered), h => ((Action<SceneObject>)h)(vehicle));

    public static void RaiseLocalEntityUnregistered(SceneObject vehicle) => Raise(LocalEntityUnregistered, nameof(LocalEntityUnregistered), h => ((Action<SceneObject>)h)(vehicle));

    /// <summary>
    /// Both values travel in one call, so a handler never sees the flag without its type.
    /// </summary>
    public static void RaiseToggleCinematicCamera(bool enabled, CinematicCamera.CinematicType type) => Raise(ToggleCinematicCamera, nameof(ToggleCinematicCamera), h => ((Action<bool, CinematicCamera.CinematicType>)h)(enabled, type));

    public static void RaiseLocalPlayerFinished() => Raise(LocalPlayerFinished, nameof(LocalPlayerFinished), h => ((Action)h)());

    public static void RaiseLevelLoaded() => Raise(LevelLoaded, nameof(LevelLoaded), h => ((Action)h)());

    public static void RaiseGameModeStarted() => Raise(GameModeStarted, nameof(GameModeStarted), h => ((Action)h)());

    public static void RaiseHideMapDiscription() => Raise(HideMapDiscription, nameof(HideMapDiscription), h => ((Action)h)());

    /// <summary>
    /// Adds the bus name for the log: a throwing RoundOver handler is reported as "[LocalEvents]
    /// RoundOver handler Type.Method failed: message".
    /// </summary>
    private static void Raise(Delegate? handlers, string eventName, Action<Delegate> invoke) =>
        HandlerInvoker.Invoke(handlers, $"[LocalEvents] {eventName}", invoke);
}
