namespace Velkor.Engine.Tweening;

/// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at eased progress <paramref name="t"/> in [0, 1].</summary>
public delegate T Interpolator<T>(T from, T to, float t);
