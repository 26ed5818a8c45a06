/*
 * Builds one looping tween sequence on the first frame and leaves it to run; with either image
 * missing nothing starts. The fades follow one another instead of crossing, so at the default
 * times a full cycle takes 4 × 0.2 + 2 × 0.85 = 2.5 s.
 */
using Velkor.Engine;
using Velkor.Engine.Tweening;
using Velkor.Engine.UI;

/// <summary>Alternates two images for ever: one fades out, the other in, a pause, and back.</summary>
public sealed class ImageSwitcher : Behaviour
{
    public Image? image1;
    public Image? image2;
    public float fadeDuration = 0.2f;
    public float displayDuration = 0.85f;

    private TweenSequence? _seq;

    protected override void OnFirstFrame()
    {
        if (image1 is null || image2 is null) return;
        // The sequence opens by fading image1 out, so image1 must start opaque and image2 clear.
        SetAlpha(image1, 1);
        SetAlpha(image2, 0);
        image2.RaycastTarget = false;
        _seq = Tween.Sequence(World).LinkTo(this)
            .Append(image1.TweenAlpha(0, fadeDuration).SetEasing(Easing.Linear))
            .Append(image2.TweenAlpha(1, fadeDuration).SetEasing(Easing.Linear))
            .AppendInterval(displayDuration)
            .Append(image2.TweenAlpha(0, fadeDuration).SetEasing(Easing.Linear))
            .Append(image1.TweenAlpha(1, fadeDuration).SetEasing(Easing.Linear))
            .AppendInterval(displayDuration)
            .SetLoops(-1);
    }

    /// <summary>
    /// The loop has no end of its own; the field is null when an image was missing.
    /// </summary>
    protected override void OnDestroyed() => _seq?.Kill();

    private static void SetAlpha(Image image, float alpha) => image.Color = image.Color with { A = alpha };
}
