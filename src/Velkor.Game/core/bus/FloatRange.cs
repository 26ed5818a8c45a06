/// <summary>A minimum and a maximum, copied by value.</summary>
public readonly struct FloatRange(float min, float max)
{
    public readonly float min = min;
    public readonly float max = max;
}
