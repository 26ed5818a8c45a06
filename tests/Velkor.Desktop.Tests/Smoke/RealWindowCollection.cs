namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The tests that open a real window run one at a time: the clicking tests move the pointer over
/// their window and press, and no other test's window may open over it meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}
