using Velkor.Engine;

namespace Velkor.Desktop.Hosting;

/// <summary>What the frame loops run in their world: the game, or a development scene. Disposing ends it.</summary>
public interface IPlaySession : IDisposable
{
    /// <summary>Starts the (not yet started) world, once the loop has set it up for its window or for none.</summary>
    void Start(World world);

    /// <summary>True once the session wants no more frames.</summary>
    bool HasEnded { get; }
}
