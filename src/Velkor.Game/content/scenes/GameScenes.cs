using Velkor.Engine;

namespace Velkor;

/// <summary>Every scene of the game, registered in one place; the main menu is the first.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string Mayhem = "Mayhem";
    public const string FaceToFace = "FaceToFace";
    public const string ColorDash = "ColorDash";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(MainMenu, MainMenuScene.Build);
        world.Scenes.Register(Mayhem, ArenaScenes.BuildMayhem);
        world.Scenes.Register(FaceToFace, ArenaScenes.BuildFaceToFace);
        world.Scenes.Register(ColorDash, ArenaScenes.BuildColorDash);
    }
}
