using Velkor.Desktop.Scenes;
using Velkor.Engine;

namespace Velkor.Desktop.Hosting;

/// <summary>A development scene on its own: no game host, no network; it runs until the loop stops.</summary>
public sealed class DevSceneSession(string scene) : IPlaySession
{
    public bool HasEnded => false;

    public void Start(World world)
    {
        SceneCatalog.RegisterAll(world.Scenes);
        FrameSetup.Start(world, scene);
    }

    public void Dispose()
    {
    }
}
