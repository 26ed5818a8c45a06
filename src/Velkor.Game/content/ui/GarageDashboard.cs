using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The balances top right, on a canvas of their own above the Home and Vehicles pages: two tabs
/// that run off the screen's right edge, credits over trophies. The credit tab grows to the left
/// as digits come: <see cref="DashboardCorrector"/> shifts its content by about one digit's width
/// per character, at a font whose digits are that wide.
/// </summary>
internal static class GarageDashboard
{
    /// <summary>Digits at this size are about as wide as the corrector's shift per character.</summary>
    public const float CreditFontSize = 31;

    private const float TabHeight = 72;
    private const float TabLength = 640;

    public sealed record Widgets(RectTransform Dashboard, Label Credits, Label Trophies);

    public static Widgets Build(World world)
    {
        var canvas = ContentUi.ScreenCanvas(world, "Dashboard", sortOrder: 4);
        var dashboard = ContentUi.Rect(canvas.Transform, "UpperRightDashboard", GarageUi.TopRight, GarageUi.TopRight, new Vector2(0, -40), new Vector2(400, 2 * TabHeight + 14));

        var (creditTab, credits) = Tab(dashboard.Transform, "Credits", 0, visibleLength: 138, GarageUi.Gold);
        Coin(creditTab.Transform, new Vector2(24, 0));
        var corrector = dashboard.Owner.AddComponent<DashboardCorrector>();
        corrector.dashboardText = credits;
        corrector.Content = creditTab.Owner;

        var (trophyTab, trophies) = Tab(dashboard.Transform, "Trophies", -(TabHeight + 14), visibleLength: 158, GarageUi.Cyan);
        GarageUi.Icon(trophyTab.Transform, "Trophy", UiIcons.Trophy, GarageUi.Left, GarageUi.Left, new Vector2(22, 0), new Vector2(54, 54), GarageUi.Gold);
        return new Widgets(dashboard, credits, trophies);
    }

    /// <summary>A coin icon, for the places that show a price.</summary>
    public static void Coin(Transform parent, Vector2 leftCentre)
    {
        var coin = ContentUi.Rect(parent, "Coin", GarageUi.Left, GarageUi.Left, leftCentre, new Vector2(48, 48));
        GarageUi.Icon(coin.Transform, "Face", UiIcons.Disc, GarageUi.Centre, GarageUi.Centre, Vector2.Zero, new Vector2(48, 48), GarageUi.Gold);
        GarageUi.Icon(coin.Transform, "Rim", UiIcons.Ring, GarageUi.Centre, GarageUi.Centre, Vector2.Zero, new Vector2(32, 32), new Color(0.8f, 0.52f, 0.06f));
    }

    private static (RectTransform Tab, Label Value) Tab(Transform dashboard, string name, float y, float visibleLength, Color accent)
    {
        var tab = ContentUi.Rect(dashboard, name, GarageUi.TopRight, GarageUi.TopLeft, new Vector2(-visibleLength, y), new Vector2(TabLength, TabHeight));
        ContentUi.Paint(tab, GarageUi.Ink);
        ContentUi.Paint(ContentUi.Rect(tab.Transform, "Accent", GarageUi.Left, GarageUi.Left, Vector2.Zero, new Vector2(5, TabHeight)), accent);
        var value = ContentUi.Text(ContentUi.Rect(tab.Transform, "Value", GarageUi.Left, GarageUi.Left, new Vector2(86, 0), new Vector2(260, 60)),
            "0", CreditFontSize, Color.White, UIAlignment.Left, wordWrap: false);
        return (tab, value);
    }
}
