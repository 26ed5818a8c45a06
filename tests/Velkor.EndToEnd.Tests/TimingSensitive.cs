namespace Velkor.EndToEnd.Tests;

/// <summary>
/// Tests that freeze a client at a chosen moment and must act within a second or two of a
/// milestone, and whole matches played to the results whose four clients would load the rounds
/// that check their phases to the frame: they run alone, without the load of the other matches
/// on the machine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimingSensitive
{
    public const string Name = "Timing-sensitive matches";
}
