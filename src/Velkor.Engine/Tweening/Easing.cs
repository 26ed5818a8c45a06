namespace Velkor.Engine.Tweening;

/// <summary>The shape of a value tween's progress over its duration. <see cref="OutQuad"/> is the default.</summary>
public enum Easing
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
}
