/*
 * Joins single scenes and the tables that scene groups keep themselves into one list of names and
 * build delegates. RegisterAll passes the pairs to a registry and Names reads the same list, so
 * the two cannot drift apart. No delegate is called here; a world is needed for that.
 */
using Velkor.Engine;
using Velkor.Engine.Scenes;
using Velkor.VehiclePhysics;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// The development scenes the desktop program opens by name (--scene) instead of the game.
/// </summary>
public static class SceneCatalog
{
    /// <summary>
    /// The spread entries copy the groups' tables when this class is initialised, so a scene added
    /// to one of those tables appears here without an edit. Names are not checked for duplicates.
    /// </summary>
    private static readonly (string Name, Action<World> Build)[] Builders =
    [
        (StartScene.Name, StartScene.Build),
        (RenderCheckScene.Name, RenderCheckScene.Build),
        (PostProcessCheckScene.Name, PostProcessCheckScene.Build),
        (ClickCheckScene.Name, ClickCheckScene.Build),
        (TestArena.SceneName, world => TestArena.Build(world)),
        (CarLineupScene.Name, CarLineupScene.Build),
        (CarLineupScene.CatalogueName, CarLineupScene.BuildCatalogue),
        (ArenaLineupScene.MayhemName, ArenaLineupScene.BuildMayhem),
        (ArenaLineupScene.FaceToFaceName, ArenaLineupScene.BuildFaceToFace),
        (ArenaLineupScene.ColorDashName, ArenaLineupScene.BuildColorDash),
        .. HudPreviewScenes.Scenes,
        .. ResultsPreviewScenes.Scenes,
        (CameraRigScenes.IntroName, CameraRigScenes.BuildIntro),
        (CameraRigScenes.ChaseName, CameraRigScenes.BuildChase),
        (CrashScene.Name, CrashScene.Build),
        (OverlayScene.Name, OverlayScene.Build),
        (WreckScene.Name, WreckScene.Build),
        (WreckScene.HoldName, WreckScene.BuildHold),
        (ObserverViewScene.Name, ObserverViewScene.Build),
        .. PresentationScenes.Scenes,
        .. ColorDashRoundScenes.Scenes,
        .. FaceToFaceTrackScenes.Scenes,
    ];

    /// <summary>
    /// Evaluated afresh on each enumeration, in table order.
    /// </summary>
    public static IEnumerable<string> Names => Builders.Select(b => b.Name);

    /// <summary>
    /// A null registry throws before anything is registered.
    /// </summary>
    public static void RegisterAll(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var (name, build) in Builders) registry.Register(name, build);
    }
}
