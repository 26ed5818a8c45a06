using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// Sweeps a loading screen's bar while the screen is shown. A scene load gives no progress worth
/// showing, so the bar fills, empties from the other side and fills again, in real time so a
/// paused game still shows it moving.
/// </summary>
public sealed class LoadingBarAnimator : Behaviour
{
    public const float CycleSeconds = 1.6f;

    public Image? fill;

    private float _phase;

    protected override void OnEnable()
    {
        _phase = 0;
        Apply();
    }

    protected override void OnFrame()
    {
        _phase = (_phase + World.Time.UnscaledDeltaTime / CycleSeconds) % 1f;
        Apply();
    }

    private void Apply()
    {
        if (fill is null) return;
        // First half: grow from the left; second half: shrink towards the right.
        var filling = _phase < 0.5f;
        fill.FillOrigin = filling ? HorizontalFillOrigin.Left : HorizontalFillOrigin.Right;
        fill.FillAmount = filling ? _phase * 2f : 2f - _phase * 2f;
    }
}
