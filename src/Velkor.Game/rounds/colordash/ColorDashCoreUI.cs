/*
 * Draws what ColorDashCore asks for in each phase, on three canvases that are shown and hidden
 * independently. The announced colour stays up until a call hides it, while the countdown and the
 * banner are routines that hide their own canvas when their time runs out, each tracked by one
 * handle so that a newer run replaces the older. Death and observer entry, heard through local
 * events, each set a flag; the show methods test the two flags before drawing, and a gate that
 * closes takes down whatever is up.
 */
using System.Collections;
using System.Globalization;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Routines;
using Velkor.Engine.UI;

/// <summary>
/// The ColorDash HUD: the announced colour, a whole-second countdown to the announcement and the
/// round banner, all behind one gate: a living player sees them, and so does a dead one who
/// chose to spectate; a dead player on the results pages does not.
/// </summary>
public sealed class ColorDashCoreUI : ModeHud
{
    public Canvas? selectedHexColorCanvas;
    public Canvas? warningCountdownCanvas;
    public Canvas? currentRoundCanvas;
    public Label? currentRoundAlertText;
    public Label? currentRoundText;
    public Label? selectedHexColorText;
    public Label? selectedHexColorDescriptionText;
    public Label? warningCountdownText;

    private Routine? _warningCountdownRoutine;
    private Routine? _roundShowRoutine;
    private bool _localPlayerDied;
    private bool _manualObserverMode;

    /// <summary>
    /// Equal flags open the gate: alive and not observing (false, false), or dead and observing
    /// (true, true). Death alone makes them differ and closes it until observer mode is entered.
    /// </summary>
    private bool IsUiAllowed => _localPlayerDied == _manualObserverMode;

    protected override void OnCreate()
    {
        base.OnCreate();
        SetShown(selectedHexColorCanvas, false);
        SetShown(warningCountdownCanvas, false);
        SetShown(currentRoundCanvas, false);
        if (currentRoundText.IsAlive()) currentRoundText.Text = "1";
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Paired with the removals in OnDisable, so that enabling the HUD again does not make a
        // handler run twice per event. Deaths and observer entries raised while it is disabled are
        // not recorded in the flags.
        LocalEvents.LocalPlayerDied += OnLocalPlayerDied;
        LocalEvents.ManualOberverModeEnter += OnManualObserverModeEnter;
        LocalEvents.RoundOver += OnRoundOver;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LocalEvents.LocalPlayerDied -= OnLocalPlayerDied;
        LocalEvents.ManualOberverModeEnter -= OnManualObserverModeEnter;
        LocalEvents.RoundOver -= OnRoundOver;
    }

    /// <summary>Announces the colour to stand on: its name drawn in it, and what to do.</summary>
    public void ShowSelectedHex(string materialName, Color color)
    {
        if (!IsUiAllowed)
        {
            HideSelectedHex();
            return;
        }
        SetShown(selectedHexColorCanvas, true);
        if (selectedHexColorText.IsAlive())
        {
            selectedHexColorText.Text = materialName ?? "";
            selectedHexColorText.Color = color;
        }
        // With the name "Red" this reads "Get on a Red tile"; an empty name gives "Get on a
        // selected tile".
        if (selectedHexColorDescriptionText.IsAlive())
            selectedHexColorDescriptionText.Text = "Get on a " + (string.IsNullOrEmpty(materialName) ? "selected" : materialName) + " tile";
    }

    public void HideSelectedHex() => SetShown(selectedHexColorCanvas, false);

    /// <summary>Counts the whole seconds left until the announcement, in frame time.</summary>
    public void BeginWarningCountdown(float seconds)
    {
        if (!IsUiAllowed)
        {
            StopWarningCountdown();
            return;
        }
        if (!warningCountdownCanvas.IsAlive() || !warningCountdownText.IsAlive()) return;
        // Two countdowns running at once would both write the same label, and the older would hide
        // the canvas under the newer.
        StopRoutine(_warningCountdownRoutine);
        _warningCountdownRoutine = Running(StartRoutine(WarningCountdown(seconds)));
    }

    public void StopWarningCountdown()
    {
        StopRoutine(_warningCountdownRoutine);
        _warningCountdownRoutine = null;
        // A stopped routine never reaches its own closing lines, so the canvas has to be hidden
        // here.
        SetShown(warningCountdownCanvas, false);
    }

    /// <summary>Shows the banner of round <paramref name="roundNumber"/> (1 at least) for <paramref name="visibleSeconds"/> of frame time.</summary>
    public void ShowCurrentRound(int roundNumber, float visibleSeconds)
    {
        // The older banner's pending hide would otherwise cut the new one short: with 2-second
        // banners begun at 0 s and 1 s, the second would vanish at 2 s instead of 3 s.
        StopRoutine(_roundShowRoutine);
        _roundShowRoutine = null;
        if (!IsUiAllowed)
        {
            HideCurrentRound();
            return;
        }
        _roundShowRoutine = Running(StartRoutine(RoundBanner(Math.Max(1, roundNumber), Math.Max(0, visibleSeconds))));
    }

    public void HideCurrentRound()
    {
        StopRoutine(_roundShowRoutine);
        _roundShowRoutine = null;
        SetShown(currentRoundCanvas, false);
    }

    public void OnLocalPlayerDied()
    {
        _localPlayerDied = true;
        OnDisableInputCanvas();
        EnforceUiGate();
        // Needed even after the gate check: if observer mode came first, death opens the gate and
        // EnforceUiGate returns without hiding anything.
        HideCurrentRound();
        StopWarningCountdown();
    }

    public void OnManualObserverModeEnter()
    {
        _manualObserverMode = true;
        // After a death this opens the gate but redraws nothing; the spectator sees the HUD again
        // from the next show call.
        EnforceUiGate();
    }

    public void OnRoundOver()
    {
        HideCurrentRound();
        StopWarningCountdown();
        OnDisableInputCanvas();
    }

    private void EnforceUiGate()
    {
        if (IsUiAllowed) return;
        HideSelectedHex();
        StopWarningCountdown();
        HideCurrentRound();
    }

    private IEnumerator WarningCountdown(float seconds)
    {
        if (!IsUiAllowed)
        {
            StopWarningCountdown();
            yield break;
        }
        SetShown(warningCountdownCanvas, true);
        var end = World.Time.Time + Math.Max(0, seconds);
        while (IsUiAllowed && end - World.Time.Time > 0)
        {
            // Rounding up shows 3 from 3.0 down to just above 2.0 seconds left and 1 for the last
            // second; 0 is never written, because the loop ends there.
            if (warningCountdownText.IsAlive())
                warningCountdownText.Text = ((int)Math.Ceiling(end - World.Time.Time)).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        SetShown(warningCountdownCanvas, false);
        _warningCountdownRoutine = null;
    }

    private IEnumerator RoundBanner(int roundNumber, float visibleSeconds)
    {
        if (!IsUiAllowed)
        {
            HideCurrentRound();
            yield break;
        }
        SetShown(currentRoundCanvas, true);
        var number = roundNumber.ToString(CultureInfo.InvariantCulture);
        if (currentRoundAlertText.IsAlive()) currentRoundAlertText.Text = $"Round {number}";
        if (currentRoundText.IsAlive()) currentRoundText.Text = number;
        if (visibleSeconds > 0) yield return Wait.Seconds(visibleSeconds);
        SetShown(currentRoundCanvas, false);
        _roundShowRoutine = null;
    }

    /// <summary>A routine that finished in its first step leaves no handle behind.</summary>
    private static Routine? Running(Routine? routine) => routine is { IsRunning: true } ? routine : null;

    private static void SetShown(Canvas? canvas, bool shown)
    {
        if (canvas.IsAlive()) canvas.Owner.SetActive(shown);
    }
}
