using System.Globalization;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Application;
using Velkor.Engine.Logging;
using Velkor.Engine.UI;
using Velkor.RemoteConfig;

/// <summary>
/// The app gate: once at start it shows the blocking update screen when remote configuration
/// demands an update or the app is older than the oldest supported version, and the blocking
/// maintenance screen while the game is under maintenance. No code hides a shown screen again.
/// </summary>
public sealed class Firebase_RemoteConfig : Behaviour
{
    public const string kForceUpdate = "force_update_required";
    public const string kUpdateUrl = "update_url";
    public const string kMinVersion = "min_supported_version";
    public const string kmaintenance = "under_maintenance";

    private static readonly KeyValuePair<string, object>[] InAppDefaults =
    [
        new(kForceUpdate, false),
        new(kUpdateUrl, ""),
        new(kMinVersion, ""),
        new(kmaintenance, false),
    ];

    public Canvas? updateCanvas;

    public Canvas? maintenanceCanvas;

    /// <summary>The update screen's button, which opens the configured update address.</summary>
    public Button? updateButton;

    private long _cacheExpirationSeconds;
    private RemoteConfigClient? _rc;

    /// <summary>The start's work: complete once the screens are decided (or the start gave up).</summary>
    internal Task? Evaluation { get; private set; }

    protected override void OnCreate()
    {
        _cacheExpirationSeconds = 10800;
        if (updateCanvas.IsAlive()) updateCanvas.Owner.SetActive(false);
    }

    protected override void OnFirstFrame() => Evaluation = StartAsync();

    /// <summary>Checks the client, registers the in-app defaults, then fetches (a young cached copy will do) and activates.</summary>
    public async Task InitFirebaseAndFetch()
    {
        var status = await RemoteConfigService.CheckDependenciesAsync();
        if (status != DependencyStatus.Available || RemoteConfigService.DefaultClient is not { } client) return;

        _rc = client;
        await client.SetDefaultsAsync(InAppDefaults);
        try
        {
            await client.FetchAsync(TimeSpan.FromSeconds(_cacheExpirationSeconds));
            await client.ActivateAsync();
        }
        catch (RemoteConfigException)
        {
            // Without a fresh document the gate decides on what the client already holds.
        }
    }

    /// <summary>Shows or hides the two screens and sets up the update button from the current values.</summary>
    public void ApplyRemoteConfig()
    {
        if (_rc is null) return;
        var forceUpdate = _rc.GetBool(kForceUpdate);
        var updateUrl = _rc.GetString(kUpdateUrl).Trim();
        var minVersion = _rc.GetString(kMinVersion).Trim();
        var maintenance = _rc.GetBool(kmaintenance);

        var tooOld = minVersion.Length > 0 && IsVersionLower(AppInfo.Current.Version, minVersion);
        var mustUpdate = forceUpdate || tooOld;

        ShowScreen(updateCanvas, mustUpdate);
        SetUpUpdateButton(mustUpdate, updateUrl);
        ShowScreen(maintenanceCanvas, maintenance);
    }

    /// <summary>True when <paramref name="vA"/> is older than <paramref name="vB"/> by major, else by minor number; the patch is not compared.</summary>
    public static bool IsVersionLower(string? vA, string? vB)
    {
        var a = ParseVersion(vA);
        var b = ParseVersion(vB);
        return a[0] != b[0] ? a[0] < b[0] : a[1] < b[1];
    }

    /// <summary>Major, minor and patch of a dot-separated version; a missing or unreadable number is 0.</summary>
    public static int[] ParseVersion(string? v)
    {
        var fields = (v ?? "0.0.0").Split('.');
        var numbers = new int[3];
        for (var i = 0; i < numbers.Length && i < fields.Length; i++)
        {
            if (int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                numbers[i] = number;
        }
        return numbers;
    }

    private async Task StartAsync()
    {
        try
        {
            await InitFirebaseAndFetch();
            // The scene may have been unloaded while the fetch was out.
            if (this.IsAlive()) ApplyRemoteConfig();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[RemoteConfig] Start failed: {e.Message}");
        }
    }

    private static void ShowScreen(Canvas? canvas, bool show)
    {
        if (!canvas.IsAlive()) return;
        canvas.Owner.SetActive(show);
        if (canvas.GetComponent<CanvasGroup>() is not { } group) return;
        group.Alpha = show ? 1 : 0;
        group.Interactable = show;
        group.BlocksPointer = show;
    }

    private void SetUpUpdateButton(bool mustUpdate, string updateUrl)
    {
        if (!updateButton.IsAlive()) return;
        updateButton.Clicked.RemoveAllListeners();
        updateButton.Interactable = false;
        if (!mustUpdate) return;

        if (!WebAddress.IsOpenable(updateUrl))
        {
            Log.Warning(updateUrl.Length == 0
                ? "[RemoteConfig] An update is required but no update address is set; the update button stays off."
                : $"[RemoteConfig] The update address \"{WebAddress.Printable(updateUrl)}\" is not an absolute http or https address; the update button stays off.");
            return;
        }
        updateButton.Interactable = true;
        updateButton.Clicked.AddListener(() => AppInfo.Current.OpenUrl(updateUrl));
    }
}
