using System.Globalization;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.UI;
using Velkor.Networking;

/// <summary>
/// The Mayhem HUD: the current phase's title with the time left in it, and the damage of the
/// local (or watched) vehicle in percent of its hit points. The Mayhem controller starts each
/// phase's timer; the damage follows the hit points the vehicles report for the HUD.
/// </summary>
public sealed class MayhemCoreUI : ModeHud
{
    public enum Phase
    {
        InitialFree = 0,
        DeathZoneSpawn = 1,
        DeathZoneActivation = 2,
    }

    public const float ZoneTimerFadeSeconds = 0.2f;

    /// <summary>Hit points assumed when the vehicle whose damage is shown cannot be found.</summary>
    public const float DefaultMaxHealth = 100;

    public Label phaseDurationText = null!;
    public Label phaseTitleText = null!;
    public Label playerHealth = null!;
    public SceneObject zoneTimerCanvas = null!;

    private readonly Dictionary<Phase, string> _titles = new()
    {
        [Phase.InitialFree] = "Wreck Time",
        [Phase.DeathZoneSpawn] = "Zone Incoming",
        [Phase.DeathZoneActivation] = "Zone Crunch",
    };

    private bool _phaseTimerActive;
    private double _phaseStartTime;
    private float _phaseLength;
    private int _shownSeconds = -1;
    // The phase's "mm:ss" texts, made when it starts, so that its frames allocate nothing.
    private string[] _clockTexts = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        phaseDurationText.Text = "";
        playerHealth.Text = "100";
        zoneTimerCanvas.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LocalEvents.RoundOver += OnDisableInputCanvas;
        LocalEvents.LocalPlayerDied += OnDisableInputCanvas;
        VehicleHealthManager.LocalHealthChanged += OnLocalHealthChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LocalEvents.RoundOver -= OnDisableInputCanvas;
        LocalEvents.LocalPlayerDied -= OnDisableInputCanvas;
        VehicleHealthManager.LocalHealthChanged -= OnLocalHealthChanged;
    }

    /// <summary>Shows <paramref name="phase"/>'s title and counts its time down from its scheduled start in shared time.</summary>
    public void StartPhaseTimer(Phase phase, double scheduledStartTime, float lengthSeconds)
    {
        _phaseStartTime = scheduledStartTime;
        _phaseLength = lengthSeconds;
        _phaseTimerActive = true;
        _shownSeconds = -1;
        _clockTexts = ClockTexts(lengthSeconds);
        phaseTitleText.Text = _titles.GetValueOrDefault(phase, "");
        phaseDurationText.Text = "";
        zoneTimerCanvas.SetActive(true);
        var group = HudVisibility.GroupOf(zoneTimerCanvas);
        HudVisibility.SetAlpha(group, 0);
        StartRoutine(FadeCanvasGroup(group, 0, 1, ZoneTimerFadeSeconds));
    }

    protected override void OnFrame()
    {
        if (!_phaseTimerActive) return;
        var remaining = Math.Max(0f, (float)(_phaseLength - (Network.ServerTime - _phaseStartTime)));
        if (remaining > 0)
        {
            var seconds = (int)Math.Ceiling(remaining);
            if (seconds == _shownSeconds) return;
            _shownSeconds = seconds;
            phaseDurationText.Text = seconds < _clockTexts.Length ? _clockTexts[seconds] : ClockText(seconds);
            return;
        }
        phaseDurationText.Text = "00:00";
        _phaseTimerActive = false;
    }

    protected override void ToggleOwnElements(bool isEnabled)
    {
        if (phaseTitleText.IsAlive()) phaseTitleText.Owner.SetActive(isEnabled);
        if (zoneTimerCanvas.IsAlive()) zoneTimerCanvas.SetActive(isEnabled);
    }

    /// <summary>"mm:ss" for every whole second from 0 to <paramref name="lengthSeconds"/>, rounded up.</summary>
    private static string[] ClockTexts(float lengthSeconds)
    {
        var count = float.IsFinite(lengthSeconds) ? (int)Math.Ceiling(Math.Clamp(lengthSeconds, 0, 3600)) + 1 : 1;
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = ClockText(i);
        return texts;
    }

    private static string ClockText(int seconds)
    {
        var left = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", left.Minutes, left.Seconds);
    }

    /// <summary>The damage in whole percent of <paramref name="maxHealth"/>, rounded up, within 0..100.</summary>
    internal static int DamagePercent(float health, float maxHealth)
    {
        var damage = 100 - Math.Ceiling((double)health * 100 / maxHealth);
        return (int)Math.Clamp(damage, 0, 100);
    }

    private void OnLocalHealthChanged(float health)
    {
        if (!playerHealth.IsAlive() || !float.IsFinite(health)) return;
        var percent = DamagePercent(health, ShownVehicleMaxHealth());
        playerHealth.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
    }

    /// <summary>The full hit points of the vehicle the HUD reports on: the watched player's while spectating, else the local one.</summary>
    private static float ShownVehicleMaxHealth()
    {
        if (VehicleEntityManager.Instance is not { } registry) return DefaultMaxHealth;
        SceneObject? vehicle;
        var found = ObserverCameraManager.IsObserverModeStatic
            ? registry.TryGetGameObject(ObserverCameraManager.CurrentObservedActorStatic, out vehicle)
            : registry.TryGetLocalGameObject(out vehicle);
        return found && vehicle!.GetComponent<VehicleHealthManager>() is { MaxHealth: > 0 and var max } ? max : DefaultMaxHealth;
    }
}
