using Velkor.Engine;

namespace Velkor.Networking.Tests.Support;

/// <summary>What the test behaviours of one world saw, in order.</summary>
internal sealed class Journal : WorldSystem
{
    public List<string> Lines { get; } = [];

    public static void Write(World world, string line) => world.GetSystem<Journal>().Lines.Add(line);
}
