using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.UI;

namespace Velkor.Game.Tests.Frontend;

/// <summary>
/// Tests that DashboardCorrector shifts the credit content to the left as the balance gets longer,
/// and that it logs what it did. Dashboard builds a canvas with the content and its label and hands
/// both to the corrector. The tests then change the balance through CurrencyService, and the
/// corrector responds without a world step.
/// </summary>
public sealed class DashboardTests
{
    private static (DashboardCorrector Corrector, RectTransform Content, Label Text) Dashboard(GarageRig rig)
    {
        var canvas = ContentUi.ScreenCanvas(rig.World, "Dashboard", 0);
        var content = ContentUi.Rect(canvas.Transform, "Content", Vector2.One, Vector2.One, new Vector2(-120, -40), new Vector2(300, 80));
        var text = ContentUi.Text(ContentUi.Fill(content.Transform, "Balance"), "", 31, Velkor.Engine.Mathematics.Color.White);
        // The canvas is inactive while the corrector is added and wired, so the component does not
        // become active before its label and content are set.
        canvas.Owner.SetActive(false);
        var corrector = canvas.Owner.AddComponent<DashboardCorrector>();
        corrector.dashboardText = text;
        corrector.Content = content.Owner;
        canvas.Owner.SetActive(true);
        return (corrector, content, text);
    }

    /// <summary>
    /// The offset depends on the number of digits: none for one digit, then -21, -40, -60 and -79
    /// for two to five.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 0)]
    [InlineData(10, -21)]
    [InlineData(100, -40)]
    [InlineData(1234, -60)]
    [InlineData(99999, -79)]
    public void The_credit_content_moves_left_by_the_width_of_the_balances_digits(int balance, float offset)
    {
        using var rig = new GarageRig();
        var (_, content, text) = Dashboard(rig);
        rig.Store.SetInt(CurrencyService.SaveKey, balance);

        CurrencyService.Instance.Load();

        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        Assert.Equal(new Vector2(-120 + offset, -40), content.AnchoredPosition);
    }

    [Fact]
    public void Each_correction_is_logged_and_only_while_enabled()
    {
        using var rig = new GarageRig();
        var (corrector, content, _) = Dashboard(rig);
        using var log = LogCapture.Start();
        var localBefore = content.Transform.LocalPosition.X;

        CurrencyService.Instance.Add(250);
        var localAfter = content.Transform.LocalPosition.X;
        // The second Add brings the balance to 10000, five digits, while the corrector is off.
        // Switching it on again does not catch up, so the content stays at -160 and a single line
        // is logged.
        corrector.Enabled = false;
        CurrencyService.Instance.Add(9750);
        corrector.Enabled = true;

        var line = Assert.Single(log.Messages(LogLevel.Info), m => m.StartsWith("[DashboardCorrector]", StringComparison.Ordinal));
        Assert.Equal("[DashboardCorrector] Balance: 250, Len: 3 | BaseAnchX: -120, OffsetX: -40 -> NewAnchX: -160 | "
                     + $"Anch before/after: -120 -> -160 | Local before/after: {localBefore} -> {localAfter}", line);
        Assert.Equal(-40, localAfter - localBefore);
        Assert.Equal(-160, content.AnchoredPosition.X);
    }
}
