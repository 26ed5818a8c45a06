using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The ping and region widget: the round-trip time to the service as a colour (good, ok, bad)
/// and the region in capitals, or "N/A" while not connected, refreshed every few seconds of real time.
/// </summary>
public sealed class NetworkStatus : NetCallbacksBehaviour
{
    public const string NotAvailable = "N/A";

    public static readonly Color ColorGood = Color.FromBytes(0, 232, 255, 255);
    public static readonly Color ColorOk = Color.FromBytes(255, 140, 0, 255);
    public static readonly Color ColorBad = Color.FromBytes(255, 0, 121, 255);

    public Image? pingImage;
    public Label? regionText;
    public float updateInterval = 5;
    public int goodPingMax = 64;
    public int normalPingMax = 100;

    private int _lastPing = -1;
    private Color _lastPingColor = new(0, 0, 0, 0);
    private string? _lastRegion;
    private double _nextRefresh;

    public Color GetPingColor(int ping) => ping <= goodPingMax ? ColorGood : ping <= normalPingMax ? ColorOk : ColorBad;

    protected override void OnEnable()
    {
        base.OnEnable();
        _nextRefresh = World.Time.RealTimeSinceStartup;
        PollLoop();
        if (IsConnected) UpdateRegionText();
        else SetRegionTextNA();
    }

    public override void OnConnectedToMaster() => UpdateRegionText();

    public override void OnDisconnected(DisconnectCause cause) => SetRegionTextNA();

    private bool IsConnected => Session.Client is { IsConnected: true };

    protected override void OnFrame() => PollLoop();

    // A refresh at once, then one each interval of real time, so the widget goes on while the
    // game is paused or slowed. Counted per frame rather than in a routine that never ends.
    private void PollLoop()
    {
        var now = World.Time.RealTimeSinceStartup;
        if (now < _nextRefresh) return;
        _nextRefresh = now + updateInterval;
        UpdatePingAndRegion();
    }

    internal void UpdatePingAndRegion()
    {
        if (!pingImage.IsAlive() && !regionText.IsAlive()) return;
        if (pingImage.IsAlive() && Session.Client is { IsConnected: true } client)
        {
            var ping = client.RoundTripTime;
            if (ping != _lastPing)
            {
                var color = GetPingColor(ping);
                if (color != _lastPingColor)
                {
                    pingImage.Color = color;
                    _lastPingColor = color;
                }
                _lastPing = ping;
            }
        }
        UpdateRegionText();
    }

    internal void UpdateRegionText()
    {
        if (!regionText.IsAlive()) return;
        if (Session.Client is not { IsConnected: true, Region: { Length: > 0 } region })
        {
            SetRegionTextNA();
            return;
        }
        var text = region.ToUpperInvariant();
        if (text == _lastRegion) return;
        regionText.Text = text;
        _lastRegion = text;
    }

    internal void SetRegionTextNA()
    {
        if (!regionText.IsAlive() || _lastRegion == NotAvailable) return;
        regionText.Text = NotAvailable;
        _lastRegion = NotAvailable;
    }
}
