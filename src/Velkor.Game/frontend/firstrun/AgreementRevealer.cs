/*
 * Hides the show button, then runs a routine that moves the lower edges of two rects from their
 * current offsets to fixed targets, one step per frame in frame time.
 */
using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Routines;
using Velkor.Engine.UI;

/// <summary>Opens the agreement's text area: the rest of the page moves down and the scroll area grows over half a second.</summary>
public sealed class AgreementRevealer : Behaviour
{
    private const float RevealSeconds = 0.5f;

    public RectTransform? agreementScroll;
    public RectTransform? otherContent;
    public Button? showAgreementButton;
    public float _targetOtherContentBottom = -366.8f;
    public float _targetAgreementScrollBottom = -290.7f;

    /// <summary>The show-agreement button.</summary>
    public void ShowAgreement()
    {
        if (showAgreementButton.IsAlive()) showAgreementButton.Owner.SetActive(false);
        if (agreementScroll.IsAlive() && otherContent.IsAlive()) StartRoutine(Reveal(agreementScroll, otherContent));
    }

    private IEnumerator Reveal(RectTransform scroll, RectTransform other)
    {
        // Both starts are read once, before the first step; reading them inside the loop would
        // compound the movement.
        var otherStart = other.OffsetMin.Y;
        var scrollStart = scroll.OffsetMin.Y;
        var elapsed = 0f;
        while (elapsed < RevealSeconds)
        {
            elapsed += World.Time.DeltaTime;
            // The last step usually overshoots: 0.52 s elapsed gives 1.04, cut to 1. Halfway, k is
            // 0.5, so an edge starting at 0 stands at -183.4 for the other content.
            var k = Math.Clamp(elapsed / RevealSeconds, 0, 1);
            SetBottom(other, otherStart + k * (_targetOtherContentBottom - otherStart));
            SetBottom(scroll, scrollStart + k * (_targetAgreementScrollBottom - scrollStart));
            yield return Wait.NextFrame;
        }
        // Lands exactly on the targets, free of interpolation rounding.
        SetBottom(other, _targetOtherContentBottom);
        SetBottom(scroll, _targetAgreementScrollBottom);
    }

    private static void SetBottom(RectTransform rect, float bottom) => rect.OffsetMin = rect.OffsetMin with { Y = bottom };
}
