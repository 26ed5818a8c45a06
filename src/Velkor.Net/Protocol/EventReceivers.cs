namespace Velkor.Net;

/// <summary>Who gets a raised event.</summary>
public enum EventReceivers : byte
{
    Others = 0,
    All = 1,
    Targets = 2,
}
