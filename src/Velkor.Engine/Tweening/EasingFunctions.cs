/*
 * Turns a tween's progress into eased progress without keeping state, by clamping it and then
 * applying the formula chosen by the enum value.
 */
namespace Velkor.Engine.Tweening;

/// <summary>Maps linear progress in [0, 1] to eased progress; every curve starts at 0 and ends at 1.</summary>
public static class EasingFunctions
{
    public static float Evaluate(this Easing easing, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        // Falls to 1 at t = 0.5, so both in-out halves meet: 2 * 0.25 and 1 - 1 / 2 both give 0.5.
        var w = 2f - 2f * t;
        // Linear has no arm of its own; it and undefined values return the clamped t.
        return easing switch
        {
            Easing.InQuad => t * t,
            Easing.OutQuad => 1f - u * u,
            Easing.InOutQuad => t < 0.5f ? 2f * t * t : 1f - w * w / 2f,
            Easing.InCubic => t * t * t,
            Easing.OutCubic => 1f - u * u * u,
            Easing.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - w * w * w / 2f,
            Easing.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Easing.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Easing.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            _ => t,
        };
    }
}
