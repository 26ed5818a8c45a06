namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// Tests that drive the shared virtual screen's pointer: they run alone, since a window another
/// test opens meanwhile could cover theirs and take the click.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreenToItself
{
    public const string Name = "The screen to itself";
}
