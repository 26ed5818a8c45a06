/*
 * Checks NetworkStatus on a screen canvas, with RelayRig supplying the client whose ping and
 * region it shows. Two tests call UpdatePingAndRegion themselves to get a look at a known moment,
 * while the last leaves the timing to the widget. To tell whether the widget wrote anything, tests
 * overwrite its image or label by hand and see if the mark survives.
 */
using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

/// <summary>The ping and region widget: its colours, its texts, and how often it looks.</summary>
public sealed class NetworkStatusTests
{
    private static readonly Color Marker = new(0.1f, 0.2f, 0.3f);

    private static NetworkStatus Widget(RelayRig rig) =>
        NetworkStatusWidget.Add(ContentUi.ScreenCanvas(rig.World, "Hud", 10).Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The rows sit on both sides of each step: 64 is the last good ping and 65 the first ok one,
    /// 100 the last ok one and 101 the first bad one.
    /// </summary>
    [Theory]
    [InlineData(0, "good")]
    [InlineData(64, "good")]
    [InlineData(65, "ok")]
    [InlineData(100, "ok")]
    [InlineData(101, "bad")]
    [InlineData(900, "bad")]
    public void The_ping_colour_steps_at_64_and_100_milliseconds(int ping, string quality)
    {
        using var rig = new RelayRig();
        // Attribute arguments must be constants, which a Color cannot be, so the rows carry words
        // that are mapped here.
        var expected = quality switch { "good" => NetworkStatus.ColorGood, "ok" => NetworkStatus.ColorOk, _ => NetworkStatus.ColorBad };

        Assert.Equal(expected, Widget(rig).GetPingColor(ping));
    }

    [Fact]
    public void Connected_it_shows_the_region_in_capitals_and_the_ping_colour_and_offline_N_A_with_the_last_colour()
    {
        using var rig = new RelayRig();
        var widget = Widget(rig);
        Assert.Equal(NetworkStatus.NotAvailable, widget.regionText!.Text);

        rig.ConnectGame();
        widget.UpdatePingAndRegion();
        Assert.Equal("EU", widget.regionText.Text);
        Assert.Equal(widget.GetPingColor(rig.Client.RoundTripTime), widget.pingImage!.Color);
        var colour = widget.pingImage.Color;

        rig.Client.Disconnect();
        rig.PumpUntil(() => rig.Client.State == ClientState.Disconnected);
        // No update is called after the disconnect, so the label has to change without one.
        Assert.Equal(NetworkStatus.NotAvailable, widget.regionText.Text);
        Assert.Equal(colour, widget.pingImage.Color);
    }

    [Fact]
    public void An_unchanged_ping_or_region_leaves_the_image_and_the_label_alone()
    {
        using var rig = new RelayRig();
        var widget = Widget(rig);
        rig.ConnectGame();
        widget.UpdatePingAndRegion();
        widget.pingImage!.Color = Marker;
        widget.regionText!.Text = "marked";

        // Nothing is pumped since the first update, so ping and region are the same and both marks
        // must survive.
        widget.UpdatePingAndRegion();

        Assert.Equal(Marker, widget.pingImage.Color);
        Assert.Equal("marked", widget.regionText.Text);
    }

    [Fact]
    public void It_looks_at_the_ping_at_once_and_then_every_five_seconds_of_real_time_even_with_the_game_stopped()
    {
        using var rig = new RelayRig();
        rig.World.Time.TimeScale = 0;
        var widget = Widget(rig);
        var shownAt = rig.World.Time.RealTimeSinceStartup;
        widget.pingImage!.Color = Marker;

        // Connected after the first look: the ping is not seen until the next one.
        rig.ConnectGame();
        // Takes off the time that connecting used up: had it taken 0.3 seconds, 4.5 would be
        // pumped, so the check always falls 4.8 seconds after the widget appeared.
        rig.PumpFor(4.8 - (rig.World.Time.RealTimeSinceStartup - shownAt));
        Assert.Equal(Marker, widget.pingImage.Color);

        // Brings the total to about 5.2 seconds, just past the second look.
        rig.PumpFor(0.4);
        Assert.Equal(widget.GetPingColor(rig.Client.RoundTripTime), widget.pingImage.Color);
    }
}
