using Velkor;
using Velkor.Engine;
using Velkor.Engine.UI;
using Velkor.Networking;

/// <summary>
/// The FaceToFace HUD: the time left until the race's limit, counted down in shared time from
/// the race start that the FaceToFace controller passes on.
/// </summary>
public sealed class FaceToFaceCoreUI : ModeHud
{
    /// <summary>What the race timer shows once the time is up.</summary>
    public const string TimeUpText = "00:00.000";

    public Label? raceEndTimerText;

    private bool _raceEndTimerRunning;
    private double _networkStart;
    private float _raceDurationSec;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (GetComponent<FaceToFaceCore>() is { } core && raceEndTimerText.IsAlive()) raceEndTimerText.Text = FormatTime(core.raceDuration);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LocalEvents.RoundOver += OnDisableInputCanvas;
        LocalEvents.LocalPlayerFinished += OnDisableInputCanvas;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LocalEvents.RoundOver -= OnDisableInputCanvas;
        LocalEvents.LocalPlayerFinished -= OnDisableInputCanvas;
    }

    public void StartRaceTimers(double networkStart, float durationSeconds)
    {
        _networkStart = networkStart;
        _raceDurationSec = durationSeconds;
        _raceEndTimerRunning = true;
        if (!raceEndTimerText.IsAlive()) return;
        raceEndTimerText.Owner.SetActive(true);
        raceEndTimerText.Text = "";
    }

    /// <summary>Stops the countdown; the last time shown stays.</summary>
    public void StopRaceTimers() => _raceEndTimerRunning = false;

    protected override void OnFrame()
    {
        if (!_raceEndTimerRunning || !raceEndTimerText.IsAlive()) return;
        var remaining = Math.Max(0f, (float)(_raceDurationSec - (Network.ServerTime - _networkStart)));
        raceEndTimerText.Text = FormatTime(remaining);
        if (remaining > 0.0001f) return;
        raceEndTimerText.Text = TimeUpText;
        _raceEndTimerRunning = false;
    }

    protected override void ToggleOwnElements(bool isEnabled)
    {
        if (raceEndTimerText.IsAlive()) raceEndTimerText.Owner.SetActive(isEnabled);
    }

    /// <summary>Minutes, seconds and hundredths ("06:00.00"), the hundredths cut rather than rounded.</summary>
    private static string FormatTime(float seconds) =>
        TimeSpan.FromMilliseconds(Math.Round(Math.Max(0, seconds) * 1000.0)).ToString(@"mm\:ss\.ff", System.Globalization.CultureInfo.InvariantCulture);
}
