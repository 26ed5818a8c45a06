using Velkor.Engine;
using Velkor.Engine.Scenes;
using Velkor.VehiclePhysics;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// Every scene the desktop program can open, in one list, so the game's scenes join here as
/// they are written. The first entry's name is <see cref="DefaultScene"/>.
/// </summary>
public static class SceneCatalog
{
    /// <summary>Opened when the command line names no scene.</summary>
    public const string DefaultScene = StartScene.Name;

    private static readonly (string Name, Action<World> Build)[] Builders =
    [
        (StartScene.Name, StartScene.Build),
        (RenderCheckScene.Name, RenderCheckScene.Build),
        (TestArena.SceneName, world => TestArena.Build(world)),
    ];

    public static IEnumerable<string> Names => Builders.Select(b => b.Name);

    public static void RegisterAll(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var (name, build) in Builders) registry.Register(name, build);
    }
}
