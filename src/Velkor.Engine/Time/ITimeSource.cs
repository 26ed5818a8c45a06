namespace Velkor.Engine.Time;

/// <summary>A monotonic source of seconds; every clock of a world reads one.</summary>
public interface ITimeSource
{
    double Seconds { get; }
}
