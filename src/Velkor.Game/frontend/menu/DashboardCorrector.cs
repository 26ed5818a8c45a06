using System.Globalization;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.UI;

/// <summary>
/// Keeps the credit counter's right end in place: rewrites the balance and shifts the dashboard
/// content left by the width its digits take. Acts on balance changes while enabled.
/// </summary>
public sealed class DashboardCorrector : Behaviour
{
    public Label? dashboardText;
    public SceneObject? Content;

    private RectTransform? _contentRt;
    private float _baseAnchoredX;

    /// <summary>The content's shift, in UI units, for a balance written with <paramref name="length"/> characters.</summary>
    public static float OffsetFor(int length) => length switch
    {
        2 => -21,
        3 => -40,
        4 => -60,
        5 => -79,
        6 => -98,
        7 => -118,
        _ => 0,
    };

    protected override void OnCreate()
    {
        _contentRt = Content.IsAlive() ? Content.GetComponent<RectTransform>() : null;
        _baseAnchoredX = _contentRt?.AnchoredPosition.X ?? 0;
    }

    protected override void OnEnable() => CurrencyService.Instance.OnCurrencyBalanceChanged += CorrectDashboardText;

    protected override void OnDisable() => CurrencyService.Instance.OnCurrencyBalanceChanged -= CorrectDashboardText;

    public void CorrectDashboardText(int newBalance)
    {
        if (!dashboardText.IsAlive() || !_contentRt.IsAlive()) return;
        dashboardText.Text = newBalance.ToString(CultureInfo.InvariantCulture);
        var length = dashboardText.Text.Length;
        var offset = OffsetFor(length);
        var anchoredBefore = _contentRt.AnchoredPosition.X;
        var localBefore = _contentRt.Transform.LocalPosition.X;
        _contentRt.AnchoredPosition = _contentRt.AnchoredPosition with { X = _baseAnchoredX + offset };
        var anchoredAfter = _contentRt.AnchoredPosition.X;
        Log.Info(string.Format(CultureInfo.CurrentCulture, "[DashboardCorrector] Balance: {0}, Len: {1} | ", newBalance, length)
                 + string.Format(CultureInfo.CurrentCulture, "BaseAnchX: {0}, OffsetX: {1} -> NewAnchX: {2} | ", _baseAnchoredX, offset, anchoredAfter)
                 + string.Format(CultureInfo.CurrentCulture, "Anch before/after: {0} -> {1} | ", anchoredBefore, anchoredAfter)
                 + string.Format(CultureInfo.CurrentCulture, "Local before/after: {0} -> {1}", localBefore, _contentRt.Transform.LocalPosition.X));
    }
}
